/*
 * Kinds of controller parameter; an Int default is rounded on construction.
 */
namespace Haymaker.Engine;

public enum AnimatorParameterType { Int, Float, Bool, Trigger }
