/*
 * Holds an elk's walk settings and route state as public fields with default values. Its methods
 * have empty bodies, so calling them moves nothing, plays no animation and leaves the fields
 * unchanged.
 */
using System.Numerics;
using Haymaker.Engine;

/// <summary>An elk: walks a line or a circle, flies when struck.</summary>
public class ElkControl : AnimalBase
{
    public MoveType moveType = MoveType.Line;
    public bool moveOpen = true;
    public float speed = 3f;
    public float moveDistance = 3f;
    public float waitTime = 2f;
    public float rotateTime = 2f;
    public float maxDelayTime = 3f;
    public float angle;
    public float increment = 5f;
    public Vector3 center;
    public float radius = 2f;
    public Vector3 tempPos;
    public Vector3 tempRot;
    /// <summary>
    /// Created empty with the elk, so it can be read or filled without a null check unless
    /// something assigns null.
    /// </summary>
    public List<Vector3> paths = new();
    public Sequence? sequence;
    public float duration;
    public Vector3 originPos;
    public Vector3 originRotate;
    public float tempR;
    public string parmater = "Animation";

    public void Move() { }
    public void LineMove() { }
    public void CircleMove() { }
    public void InitTransform() { }
    public void GetCirclePath() { }
    public void PlayIdle() { }
    public void PlayMove() { }
    public void OnHitEvent() { }
}
