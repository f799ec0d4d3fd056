namespace Haymaker.Engine;

/// <summary>
/// A call made by a clip when its playback passes <see cref="Time"/>: the method named
/// <see cref="Function"/> on every component of the animator's node that has one. A method taking
/// an int gets <see cref="Int"/>, a float <see cref="Float"/>, a string <see cref="String"/>,
/// a bool Int != 0, an <see cref="AnimationEvent"/> the event itself; a method without parameters
/// is called as it is.
/// </summary>
public sealed class AnimationEvent
{
    public float Time;
    public string Function = "";
    public int Int;
    public float Float;
    public string String = "";

    public AnimationEvent() { }

    public AnimationEvent(float time, string function, int intArgument = 0)
    {
        Time = time;
        Function = function;
        Int = intArgument;
    }

    public override string ToString() => $"{Function}@{Time:0.###}";
}
