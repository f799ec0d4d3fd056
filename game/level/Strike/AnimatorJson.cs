using System.Runtime.CompilerServices;
using Haymaker.Engine;

namespace Haymaker.Game.Level;

/// <summary>
/// Gives the animator on this node its controller, written as JSON in <see cref="controller"/>.
/// Prefabs cannot hold a controller object, only a text resource; each text is read once per thread
/// and the controller shared by the copies on that thread (a controller finishes setting itself up on
/// first use, so threads, such as tests side by side, do not share one).
/// </summary>
public sealed class AnimatorJson : Component
{
    public TextAsset? controller;

    // A cache of what a text reads to, not run state; per thread for the reason above.
    [ThreadStatic] static ConditionalWeakTable<TextAsset, AnimatorController>? read;

    protected override void Awake()
    {
        var animator = GetComponent<Animator>();
        if (animator == null || animator.Controller != null || controller == null) return;
        animator.Controller = Read(controller);
    }

    public static AnimatorController? Read(TextAsset text)
    {
        read ??= new ConditionalWeakTable<TextAsset, AnimatorController>();
        if (read.TryGetValue(text, out var c)) return c;
        c = AnimatorController.FromJson(text.Text, null, text.Path.Length > 0 ? text.Path : text.Name);
        if (c != null) read.Add(text, c);
        return c;
    }
}
