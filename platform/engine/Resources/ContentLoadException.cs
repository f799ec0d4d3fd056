namespace Haymaker.Engine;

// A content error found while reading a resource; the loader logs its message and yields null.
internal sealed class ContentLoadException(string message) : Exception(message);
