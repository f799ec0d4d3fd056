using Haymaker.Engine;

/// <summary>An animal the glove can knock over; never the goal of a sub-level.</summary>
public class AnimalBase : Ragdoll
{
    public delegate void OnHitAction();

    public OnHitAction? hitEvent;
    public bool dead;

    public void HitByPlayer() { }
    public void HitByEDead() { }
    public void ChangeLayer(string _layerName) { }
}
