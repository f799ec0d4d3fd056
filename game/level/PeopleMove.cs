/*
 * Holds a person's movement settings, path data and crown references as public fields on top of
 * TargetDefine, so OnHit can find such a person through a parent lookup and call HitByEnemy on it.
 * The initial values below apply to a person on which nothing else sets them.
 */
using System.Numerics;
using Haymaker.Engine;

/// <summary>A person in a level: walks a line or a circle, wears a crown when it is the goal, falls off edges.</summary>
public class PeopleMove : TargetDefine
{
    public Node? head;
    public MeshRenderer? meshRenderer;
    public MoveType moveType = MoveType.Line;
    public bool randomTime = true;
    public float dropDead = 1.5f;
    public float maxDelayTime = 3f;
    public float speed = 3f;
    public float moveDistance = 8f;
    public float waitTime = 0.2f;
    public float rotateTime = 2f;
    public bool ifRotate = true;
    public Sequence? sequence;
    public float duration;
    public Vector3 originPos;
    public Vector3 originRotate;
    public float angle;
    public float increment = 5f;
    public Vector3 center;
    public float radius = 2f;
    public Vector3 tempPos;
    public Vector3 tempRot;
    /// <summary>
    /// Starts as an empty list, so points can be added without a null check.
    /// </summary>
    public List<Vector3> paths = new();
    public Node? crown;
    public Rigidbody? crownRb;
    public float currentY;
    public int animType;
    public Node? belly;
    public string parmater = "Animation";
    public float tempR;

    public void PlayAnim(int _type) { }
    public void ManBehaviour() { }
    public void LineMove() { }
    public void CircleMove() { }
    public void InitTransform() { }
    public void GetCirclePath() { }
    public void OnHitEvent() { }
}
