using System.Numerics;
using Haymaker.Engine;
using FrameWork;
using Haymaker.Game.Data;

namespace Haymaker.Game.Level;

/// <summary>
/// On a goal board or a pig: knows its big level and arena, may slide to and fro after a start delay,
/// shows the tutorial's tip arrow over itself on "ShowTargetHand", and stops for good once struck.
/// </summary>
public class SetTarget : Component, IMessage, IStopMove
{
    public int bigLevel;
    public int littleLevel;
    public EnemyType enemyType = EnemyType.People;
    public bool openMove;
    public Sequence? sequence;
    public bool randomTime = true;
    public float speed = 2f;
    public float moveDistance = 8f;
    public float maxDelayTime = 3f;
    public Vector3 target;
    public DelayedTask? t;
    public Node? arrow;
    public Sequence? seArrow;
    public Sequence? rotArrow;
    public float height = 2.5f;
    public float verticalTime = 0.6f;
    public float rotateTime = 1f;

    [NonSerializedField] bool stopped;
    [NonSerializedField] bool named;

    // Registered as soon as the level copy exists: the refresh that loaded it posts its messages in the same step.
    protected override void Awake() => MessageCenter.Instance?.add_handle(this);

    protected override void Start()
    {
        InitData();
        if (!openMove || stopped) return;
        float delay = randomTime ? (Scene?.Random ?? RandomSource.Shared).NextFloat() * maxDelayTime : maxDelayTime;
        t = DelayedTask.Run(delay, _ =>
        {
            t = null;
            if (!IsDestroyed) TargetMove();
        });
    }

    protected override void OnDestroy()
    {
        if (MessageCenter.HasInstance) MessageCenter.Instance.remove_handle(this);
        if (Enabled) t?.Stop();
        t = null;
        sequence?.Kill();
        seArrow?.Kill();
        rotArrow?.Kill();
    }

    /// <summary>Reads the arena from the node two levels up and the big level from the node three levels up.</summary>
    public void InitData()
    {
        var holder = Node.Parent;
        var sub = holder?.Parent;
        var big = sub?.Parent;
        named = LevelNames.TryNumber(sub?.Name, out littleLevel) & LevelNames.TryNumber(big?.Name, out bigLevel);
        if (!named) Log.Error("goal '" + Node.Name + "': no arena or big level number in the names above it");
    }

    public void message(s_message message)
    {
        if (message.m_type == "ShowTargetHand") ShowEnemyTip();
    }

    public void TargetMove()
    {
        if (stopped) return;
        var start = Node.LocalPosition;
        target = start + moveDistance * Node.Right;
        float time = speed > 0f ? MathF.Abs(moveDistance) / speed : 0f;
        sequence = Tween.Sequence();
        sequence.Append(Node.LocalMoveTo(target, time).SetEase(EaseType.Linear));
        sequence.Append(Node.LocalMoveTo(start, time).SetEase(EaseType.Linear));
        sequence.SetLoops(-1, LoopType.Restart).SetLink(Node);
    }

    public void ShowEnemyTip()
    {
        if (!named || stopped || arrow == null || arrow.IsDestroyed) return;
        if (bigLevel != GameDataManager.Instance.player.bigLevel || littleLevel != GameControl.Instance.gameData.Level) return;
        // One tip at a time: a second "ShowTargetHand" would stack a second bob on the first.
        if (seArrow != null && seArrow.IsActive) return;
        arrow.SetActive(true);
        float z = arrow.LocalPosition.Z;
        seArrow = Tween.Sequence();
        seArrow.Append(arrow.LocalMoveZ(z + height, verticalTime));
        seArrow.Append(arrow.LocalMoveZ(z, verticalTime));
        seArrow.SetLoops(-1, LoopType.Restart).SetLink(arrow);
        var euler = arrow.EulerAngles;
        rotArrow = Tween.Sequence();
        rotArrow.Append(arrow.RotateTo(euler + new Vector3(0f, 360f, 0f), rotateTime, RotateMode.FullTurns).SetEase(EaseType.Linear));
        rotArrow.SetLoops(-1, LoopType.Restart).SetLink(arrow);
    }

    public void StopMove()
    {
        stopped = true;
        t?.Stop();
        t = null;
        sequence?.Kill();
        sequence = null;
        seArrow?.Kill();
        seArrow = null;
        rotArrow?.Kill();
        rotArrow = null;
        if (arrow != null && !arrow.IsDestroyed && arrow.ActiveSelf) arrow.SetActive(false);
    }
}
