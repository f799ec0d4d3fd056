using System.Runtime.CompilerServices;
using Haymaker.Engine;

/// <summary>
/// Gives the animator on this node its controller, written as JSON in <see cref="controller"/>.
/// Prefabs cannot hold a controller object, only a text resource; each text is read once and the
/// controller shared by every copy.
/// </summary>
public sealed class AnimatorJson : Component
{
    public TextAsset? controller;

    static readonly ConditionalWeakTable<TextAsset, AnimatorController> read = new();

    protected override void Awake()
    {
        var animator = GetComponent<Animator>();
        if (animator == null || animator.Controller != null || controller == null) return;
        animator.Controller = Read(controller);
    }

    public static AnimatorController? Read(TextAsset text)
    {
        lock (read)
        {
            if (read.TryGetValue(text, out var c)) return c;
            c = AnimatorController.FromJson(text.Text, null, text.Path.Length > 0 ? text.Path : text.Name);
            if (c != null) read.Add(text, c);
            return c;
        }
    }
}
