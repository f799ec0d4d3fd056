/*
 * Knocks an animal down at most once: either hit method moves its nodes to the "Dead" layer, sets
 * dead, turns the ragdoll on and raises hitEvent last, so listeners find it already down. Later
 * hits stop at the dead check.
 */
using Haymaker.Engine;
using FrameWork;
using Haymaker.Game.Data;

namespace Haymaker.Game.Level;

/// <summary>An animal the glove can knock over; never the goal of a sub-level.</summary>
public class AnimalBase : Ragdoll
{
    public delegate void OnHitAction();

    public OnHitAction? hitEvent;
    public bool dead;

    public void HitByPlayer()
    {
        if (dead) return;
        ChangeLayer("Dead");
        dead = true;
        SoundManager.instance?.PlayMulty(ConstManager.Sound_BeHit, 1f, false);
        EnableRagdoll();
        var push = TargetDefine.FistForward() * ConstManager.BackForce_Elk + ConstManager.UpForce_Elk;
        // Acceleration mode ignores mass, so light and heavy parts get the same push.
        for (int i = 0; i < ragdollRigidbodys.Count; i++) ragdollRigidbodys[i].AddForce(push, ForceMode.Acceleration);
        hitEvent?.Invoke();
    }

    public void HitByEDead()
    {
        if (dead) return;
        ChangeLayer("Dead");
        dead = true;
        EnableRagdoll();
        hitEvent?.Invoke();
    }

    public void ChangeLayer(string _layerName) => TargetDefine.SetLayerOfActive(Node, Layers.NameToLayer(_layerName));
}
