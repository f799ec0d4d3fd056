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
        // The sensor sits in the ground and around its own figure's limbs; of all it overlaps only
        // a downed body (heard here) and a falling stamp (which strikes what it lands on) matter.
        // Its overlaps with anything else are not even tested.
        if (GetComponent<Collider>() is { } sensor) sensor.ContactLayers = Layers.GetMask("Dead", "SceneObj");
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
