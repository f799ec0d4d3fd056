/*
 * Walks a person along a looping line or circle after a delay, and marks the goal person with a
 * crown and its own material. Start dresses the goal, subscribes to the hit event and schedules
 * ManBehaviour, which hands the chosen route to WalkRoutes and keeps the tween in sequence.
 * FixedUpdate watches the height for a fall and sets isDrop. A hit stops the walk, frees the crown
 * and hides the arrow, and its push on the crown depends on isDrop.
 */
using System.Globalization;
using System.Numerics;
using Haymaker.Engine;
using FrameWork;
using Haymaker.Game.Data;

namespace Haymaker.Game.Level;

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
    public List<Vector3> paths = new();
    public Node? crown;
    public Rigidbody? crownRb;
    public float currentY;
    public int animType;
    public Node? belly;
    public string parmater = "Animation";
    public float tempR;

    DelayedTask? startDelay;

    protected override void Start()
    {
        base.Start();
        PlayAnim(animType);
        if (forTarget) PutOnCrown();
        hitEvent += OnHitEvent;

        // Random delays keep people from setting off in step; with randomTime off the wait is
        // exactly maxDelayTime.
        float delay = randomTime ? (Scene?.Random ?? RandomSource.Shared).Range(0f, maxDelayTime) : maxDelayTime;
        // The level may be torn down before the delay ends: a walk must not start on a dead node.
        startDelay = DelayedTask.Run(delay, _ =>
        {
            startDelay = null;
            if (!dead && !IsDestroyed) ManBehaviour();
        });
    }

    void PutOnCrown()
    {
        var template = Resources.Load<Node>(ConstManager.CROWN_PATH);
        if (template != null)
        {
            // Without a head node the crown hangs on the person's own node. It stays kinematic,
            // carried by its parent, until OnHitEvent releases it.
            crown = Node.Instantiate(template, head ?? Node);
            crownRb = crown.GetComponent<Rigidbody>();
            if (crownRb != null)
            {
                crownRb.IsKinematic = true;
                // one of the family: it must not burst off the head it sits in when it falls free
                if (ragdollRigidbodys.Count > 0) crownRb.CollisionGroup = ragdollRigidbodys[0].CollisionGroup;
            }
        }
        var material = Resources.Load<Material>(ConstManager.Target_Material);
        if (meshRenderer != null && material != null) meshRenderer.Material = material;
        currentY = Node.Position.Y;
        Log.Info(currentY.ToString(CultureInfo.InvariantCulture));
    }

    protected override void FixedUpdate()
    {
        // With currentY at 2 and dropDead at 1.5, isDrop turns true once the person is below 0.5;
        // climbing back does not clear it here.
        if (currentY - Node.Position.Y > dropDead) isDrop = true;
    }

    public void PlayAnim(int _type)
    {
        // Only 0 to 3 are accepted; another value is logged and the animation stays as it was.
        if (_type < 0 || _type >= 4)
        {
            Log.Error("参数错误");
            return;
        }
        animator?.SetInteger(parmater, _type);
    }

    public void ManBehaviour()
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
        // With ifRotate off the two turns are left out, so the person walks the return leg
        // backwards. By default a leg takes 8 / 3, about 2.67 seconds.
        sequence = WalkRoutes.Line(Node, originPos, originRotate, moveDistance, duration, waitTime, rotateTime, ifRotate);
    }

    public void CircleMove()
    {
        tempR = 180f - angle;
        if (tempR >= 360f) tempR -= 360f;
        InitTransform();
        GetCirclePath();
        // Circumference over speed: radius 2 at speed 3 gives 4 * 3.14 / 3, about 4.19 seconds a
        // lap.
        duration = (radius + radius) * 3.14f / speed;
        sequence?.Kill();
        sequence = WalkRoutes.Circle(Node, paths, duration, tempRot, tempR + 360f);
    }

    public void InitTransform()
    {
        Node.LocalPosition = WalkRoutes.CirclePoint(center, radius, angle);
        var e = Node.LocalEulerAngles;
        // Yaw grows as angle shrinks, so the heading keeps step with the clockwise way-points:
        // angle 0 gives yaw 180, and the lap turns on to 540.
        tempRot = new Vector3(e.X, 180f - angle, e.Z);
        Node.LocalRotation = MathX.Euler(tempRot);
    }

    public void GetCirclePath()
    {
        angle = WalkRoutes.CirclePath(paths, center, radius, angle, increment, out tempPos);
    }

    public void OnHitEvent()
    {
        sequence?.Kill();
        startDelay?.Stop();
        if (forTarget && crownRb != null)
        {
            // The crown is freed on every hit of a goal that has one, but a person already falling
            // gets no extra push, so the crown just drops.
            crownRb.IsKinematic = false;
            if (!isDrop)
                crownRb.AddForce(FistForward() * ConstManager.BackForce_Crown + ConstManager.UpForce_Crown, ForceMode.Acceleration);
        }
        seArrow?.Kill();
        rotArrow?.Kill();
        if (arrow != null && arrow.ActiveSelf) arrow.SetActive(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        startDelay?.Stop();
        sequence?.Kill();
    }
}
