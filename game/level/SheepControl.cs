using System.Numerics;
using Haymaker.Engine;

/// <summary>A sheep: walks back and forth, goes down like a person.</summary>
public class SheepControl : TargetDefine
{
    public float speed = 3f;
    public float moveDistance = 3f;
    public float waitTime = 2f;
    public float rotateTime = 2f;
    public float maxDelayTime = 3f;
    public Sequence? sequence;
    public float duration;
    public Vector3 originPos;
    public Vector3 originRotate;

    public void Move() { }
    public void OnHitEvent() { }
}
