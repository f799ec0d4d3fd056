/*
 * Runs the idle driving of a car prop with looping tweens. Start schedules Move after a delay, and
 * Move builds two endless sequences, one spinning the wheels and one moving or turning the node
 * according to moveType. OnHitCar, called by SceneObject when the car breaks, ends both through
 * StopCar and does the same for the cars listed in carControls. The stopped flag outlives the
 * tweens, so neither Start nor Move sets a struck car going again.
 */
using System.Numerics;
using Haymaker.Engine;
using FrameWork;

namespace Haymaker.Game.Level;

public enum CarMoveType
{
    /// <summary>Drive to the end point, jump back, drive again.</summary>
    Origin = 0,
    /// <summary>Drive to the end point and back.</summary>
    BackAndForth = 1,
    /// <summary>Turn in place about the vertical axis.</summary>
    Round = 2,
}

/// <summary>Drives a car prop after a start delay until it is struck; a stopped car never drives again.</summary>
public class CarControl : Component
{
    public bool openMove = true;
    public CarMoveType moveType = CarMoveType.Origin;
    public Animator? animator;
    public bool randomTime = true;
    public float speed = 3f;
    public float moveDistance = 8f;
    public float maxDelayTime = 8f;
    public Sequence? sequence;
    public Sequence? wheelSe;
    public Node[]? wheels;
    public Vector3 target;
    public DelayedTask? t;
    public CarControl[]? carControls;

    bool stopped;

    protected override void Start()
    {
        if (!openMove || stopped) return;
        // A random start falls between 0 and maxDelayTime; with randomTime off the car waits the
        // full maxDelayTime.
        float delay = randomTime ? (Scene?.Random ?? RandomSource.Shared).NextFloat() * maxDelayTime : maxDelayTime;
        t = DelayedTask.Run(delay, _ => Move());
    }

    public void Move()
    {
        if (stopped) return;
        wheelSe = Tween.Sequence();
        if (wheels != null)
            foreach (var w in wheels)
                if (w != null) wheelSe.Join(w.LocalRotateTo(new Vector3(360, 0, -90), 4f).SetEase(EaseType.Linear));
        wheelSe.SetLoops(-1, LoopType.Restart);

        var start = Node.LocalPosition;
        target = start + moveDistance * Node.Right;
        // The absolute value keeps the time positive when a negative moveDistance sends the car
        // the other way: 8 units at speed 3 take about 2.67 s per leg.
        float drive = MathF.Abs(moveDistance) / speed;
        sequence = Tween.Sequence();
        switch (moveType)
        {
            case CarMoveType.Origin:
                sequence.Append(Node.LocalMoveTo(target, drive).SetEase(EaseType.Linear));
                break;
            case CarMoveType.BackAndForth:
                sequence.Append(Node.LocalMoveTo(target, drive).SetEase(EaseType.Linear));
                sequence.Append(Node.LocalMoveTo(start, drive).SetEase(EaseType.Linear));
                break;
            case CarMoveType.Round:
                var euler = Node.LocalEulerAngles;
                sequence.Append(Node.LocalRotateTo(euler + new Vector3(0, 360, 0), 10f / speed, RotateMode.FullTurns).SetEase(EaseType.Linear));
                break;
        }
        sequence.SetLoops(-1, LoopType.Restart);
    }

    public void OnHitCar()
    {
        StopCar();
        if (carControls == null) return;
        // Calls StopCar and not OnHitCar, so cars that list each other do not call back and forth
        // without end.
        foreach (var car in carControls) car?.StopCar();
    }

    public void StopCar()
    {
        stopped = true;
        t?.Stop();
        t = null;
        sequence?.Kill();
        sequence = null;
        wheelSe?.Kill();
        wheelSe = null;
        if (animator != null) animator.Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (Enabled) t?.Stop();
        sequence?.Kill();
        wheelSe?.Kill();
    }
}
