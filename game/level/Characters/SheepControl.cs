/*
 * Walks a sheep back and forth on a line after a random delay of up to maxDelayTime. Start
 * schedules Move, which asks WalkRoutes for an endless tween and keeps it in sequence; a hit or
 * destruction stops both the pending start and the walk.
 */
using System.Numerics;
using Haymaker.Engine;
using FrameWork;

namespace Haymaker.Game.Level;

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

    DelayedTask? startDelay;

    protected override void Start()
    {
        base.Start();
        hitEvent += OnHitEvent;
        startDelay = DelayedTask.Run((Scene?.Random ?? RandomSource.Shared).Range(0f, maxDelayTime), _ =>
        {
            startDelay = null;
            if (!dead && !IsDestroyed) Move();
        });
    }

    /// <summary>Sheep always walk their line, whatever <see cref="TargetDefine.moveOpen"/> says.</summary>
    public void Move()
    {
        // The line starts wherever the sheep stands now and runs along its current forward, so a
        // later call lays a new line from there.
        originPos = Node.LocalPosition;
        originRotate = Node.LocalEulerAngles;
        duration = moveDistance / speed;
        sequence?.Kill();
        sequence = WalkRoutes.Line(Node, originPos, originRotate, moveDistance, duration, waitTime, rotateTime, true);
    }

    public void OnHitEvent()
    {
        sequence?.Kill();
        startDelay?.Stop();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        startDelay?.Stop();
        sequence?.Kill();
    }
}
