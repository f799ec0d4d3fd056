using Haymaker.Engine;

namespace FrameWork;

#pragma warning disable CS8981 // the pool marker keeps its lower-case name

/// <summary>Pool marker: the resource path an instance was made from, so it can go back to its list.</summary>
public class tag : Component
{
    public string name = "";
}
