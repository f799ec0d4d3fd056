/*
 * Runs an endless walk after a random delay and ends it when the elk is hit or destroyed. Start
 * leaves the elk idle and schedules Move, which picks the line or the circle; WalkRoutes builds
 * the looping tween, kept in sequence so that it can be killed. Both routes kill the loop before
 * them, since two loops would drive the same node, and a hit also cancels a start still pending.
 */
using System.Numerics;
using Haymaker.Engine;
using FrameWork;

namespace Haymaker.Game.Level;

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
    public List<Vector3> paths = new();
    public Sequence? sequence;
    public float duration;
    public Vector3 originPos;
    public Vector3 originRotate;
    public float tempR;
    public string parmater = "Animation";

    DelayedTask? startDelay;

    protected override void Start()
    {
        PlayIdle();
        hitEvent += OnHitEvent;
        float delay = (Scene?.Random ?? RandomSource.Shared).Range(0f, maxDelayTime);
        if (!moveOpen) return;
        startDelay = DelayedTask.Run(delay, _ =>
        {
            // The task has fired, so its reference is dropped before the walk starts; an elk that
            // died during the wait stays where it is.
            startDelay = null;
            if (!dead && !IsDestroyed) Move();
        });
    }

    public void Move()
    {
        if (!moveOpen) return;
        if (moveType == MoveType.Line) LineMove();
        else CircleMove();
    }

    public void LineMove()
    {
        originPos = Node.LocalPosition;
        originRotate = Node.LocalEulerAngles;
        duration = moveDistance / speed;
        sequence?.Kill();
        // With the default values a leg takes 3 / 3 = 1 second and a whole loop 2 * (1 + 2 + 2) =
        // 10 seconds.
        sequence = WalkRoutes.Line(Node, originPos, originRotate, moveDistance, duration, waitTime, rotateTime, true,
            walking => { if (walking) PlayMove(); else PlayIdle(); });
    }

    public void CircleMove()
    {
        tempR = 180f - angle;
        if (tempR >= 360f) tempR -= 360f;
        // Must run before GetCirclePath, which overwrites angle: from angle 0 with increment 5 it
        // stores 72 points and leaves angle at -360.
        InitTransform();
        GetCirclePath();
        duration = (radius + radius) * 3.14f / speed;
        sequence?.Kill();
        sequence = WalkRoutes.Circle(Node, paths, duration, tempRot, tempR + 360f, PlayMove);
    }

    public void InitTransform()
    {
        Node.LocalPosition = WalkRoutes.CirclePoint(center, radius, angle);
        var e = Node.LocalEulerAngles;
        tempRot = new Vector3(e.X, 180f - angle, e.Z);
        Node.LocalRotation = MathX.Euler(tempRot);
    }

    public void GetCirclePath()
    {
        angle = WalkRoutes.CirclePath(paths, center, radius, angle, increment, out tempPos);
    }

    public void PlayIdle() => animator?.SetInteger(parmater, 0);

    public void PlayMove() => animator?.SetInteger(parmater, 1);

    public void OnHitEvent()
    {
        sequence?.Kill();
        startDelay?.Stop();
    }

    protected override void OnDestroy()
    {
        startDelay?.Stop();
        sequence?.Kill();
    }
}
