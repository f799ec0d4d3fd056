using Haymaker.Engine;

namespace Haymaker.Game.Level;

/// <summary>Contact sensor on a standing character: a downed body falling into it downs this one too.</summary>
public class OnHit : Component, ITriggerEnter
{
    public TargetDefine? target;
    public TargetDefine? other;

    protected override void Awake()
    {
        target = GetComponentInParent<TargetDefine>();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Node.Layer != Layers.Dead) return;
        var faller = other.Node.GetComponentInParent<TargetDefine>();
        if (faller == null) return;
        this.other = faller;
        target?.HitByEnemy();
    }
}
