namespace Haymaker.Engine;

/// <summary>A state of a controller: a clip (or none: the pose holds), a speed and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    public string Name { get; }
    AnimationClip? clip;

    public AnimationClip? Clip
    {
        get => clip;
        set { clip = value; owner?.Invalidate(); }
    }
    public float Speed { get; set; } = 1f;

    /// <summary>Overrides the clip's own loop flag when set.</summary>
    public bool? Loop { get; set; }

    readonly List<AnimatorTransition> transitions = new();
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    internal List<AnimatorTransition> TransitionList => transitions;

    internal AnimatorController? owner;
    // Binding slot of each track of the clip, filled when the controller is laid out.
    internal int[] trackSlots = Array.Empty<int>();

    public AnimatorState(string name, AnimationClip? clip = null)
    {
        Name = name;
        this.clip = clip;
    }

    public bool IsLooping => Loop ?? Clip?.Loop ?? false;

    public float Length => Clip?.Length ?? 0f;

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        var t = new AnimatorTransition(to) { owner = owner };
        transitions.Add(t);
        owner?.Invalidate();
        return t;
    }

    public override string ToString() => Name;
}
