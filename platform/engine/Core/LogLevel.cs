/*
 * Severity of a log line; Log's default output picks stream and prefix by it.
 */
namespace Haymaker.Engine;

public enum LogLevel { Info, Warning, Error }
