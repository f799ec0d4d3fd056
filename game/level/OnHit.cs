using Haymaker.Engine;

/// <summary>Contact sensor on a standing character: a downed body falling into it downs this one too.</summary>
public class OnHit : Component, ITriggerEnter
{
    public TargetDefine? target;
    public TargetDefine? other;

    public void OnTriggerEnter(Collider other) { }
}
