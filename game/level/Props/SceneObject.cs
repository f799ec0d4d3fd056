/*
 * Turns one strike on a prop into its reaction. The sweep in Punch and the falling stamp in
 * ToiletStamp both test hasDestory and then call HitByPlayer, which switches on objectType.
 * Breakable kinds go through Break, which marks the prop spent, hides meshRenderers and shows a
 * child whose pieces BurstPieces pushes apart; other kinds push a body, throw out pooled coins or
 * hand over to TreeControl. Start has to run first, because it stores parentObj, under which coins
 * and effects are made and the stamp is looked up.
 */
using Haymaker.Engine;
using FrameWork;
using Haymaker.Game.Data;
using Haymaker.Game.Services;

namespace Haymaker.Game.Level;

/// <summary>
/// A prop the glove can strike: casks, bottles, flyers, pipes, breakables, cars, trees, snowmen,
/// goal boards, pigs, the stamp button and balloons. <see cref="objectType"/> picks the reaction.
/// A breakable prop keeps its whole look in <see cref="meshRenderers"/> and its pieces, each with a
/// body, under an inactive child (child 0; child 1 for a snowman).
/// </summary>
public class SceneObject : Component, IPunchSceneObject
{
    public const float VIBRATE_TIME = 0.15f;
    const float BurstRadius = 0.5f;
    const string StampPath = "Fist_toilet_stamp/Fist_toilet_stamp";

    public SceneObjectType objectType = SceneObjectType.Cask;
    public int count = 10;
    public Node? parentObj;
    /// <summary>
    /// Holds whichever body was handled last: the pipe's own from Start, the flyer's, a coin's or
    /// the stamp's. It is no steady reference to this prop's body.
    /// </summary>
    public Rigidbody? rb;
    [SerializeField] bool destroyed;
    public MeshRenderer[]? meshRenderers;

    public bool hasDestory { get => destroyed; set => destroyed = value; }
    SceneObjectType IPunchSceneObject.objectType => objectType;

    /// <summary>
    /// Static and without captures: the effect node comes in as the argument, so a timed recycle
    /// needs no new closure.
    /// </summary>
    static readonly Action<object> recycle = n => ObjectPool.Instance.Recycle((Node)n, true, false);

    protected override void Start()
    {
        parentObj = Node.Parent;
        if (objectType == SceneObjectType.Pipe)
        {
            rb = Node.GetComponent<Rigidbody>();
            if (rb != null)
            {
                // Kinematic holds the pipe in place; gravity is switched on here but only acts
                // once HitByPlayer clears the flag.
                rb.IsKinematic = true;
                rb.UseGravity = true;
            }
        }
    }

    IRandom Dice => Scene?.Random ?? RandomSource.Shared;

    public void HitByPlayer()
    {
        // Stops a spent prop from reacting twice. Pipe, Obstacle, Tree and Button leave destroyed
        // false, so they can be struck again.
        if (destroyed) return;
        GetPhoneInfoManager.Vibration(VIBRATE_TIME);
        switch (objectType)
        {
            case SceneObjectType.Cask:
                destroyed = true;
                HideWhole();
                var own = Node.GetComponent<Collider>();
                // As a trigger the spent cask no longer blocks other bodies, among them the pieces
                // released on the next line.
                if (own != null) own.IsTrigger = true;
                BurstPieces(ShowChild(0), ConstManager.Explode_Cask, 0);
                var fx = ObjectPool.Instance.Create(ConstManager.EFFECT_CASK, parentObj);
                if (fx != null)
                {
                    fx.Position = Node.Position;
                    DelayedTask.Fire(4f, fx, recycle);
                }
                break;
            case SceneObjectType.Bottle:
                destroyed = true;
                ReleaseCoins();
                break;
            case SceneObjectType.Fly:
                destroyed = true;
                rb = Node.GetComponent<Rigidbody>();
                if (rb != null)
                {
                    rb.IsKinematic = false;
                    rb.AddForce(TargetDefine.FistForward() * ConstManager.BackForce_Fly + ConstManager.UpForce_Fly, ForceMode.Acceleration);
                }
                break;
            case SceneObjectType.Pipe:
                if (rb != null)
                {
                    rb.IsKinematic = false;
                    rb.AddForce(TargetDefine.FistForward() * ConstManager.BackForce_Pipe + ConstManager.UpForce_Pipe, ForceMode.Force);
                }
                break;
            case SceneObjectType.Broken:
                BurstPieces(Break(0), ConstManager.Explode_Broken, 0);
                break;
            case SceneObjectType.Car:
                // the body shell stays where it stood; the rest flies off
                BurstPieces(Break(0), ConstManager.Explode_Car, 1);
                Node.GetComponent<CarControl>()?.OnHitCar();
                break;
            case SceneObjectType.Obstacle:
                break;
            case SceneObjectType.Tree:
                Node.GetComponent<TreeControl>()?.OnHitTree();
                break;
            case SceneObjectType.Snowman:
                // Child 1 holds the pieces; child 2 is shown as well but gets no burst, and
                // ShowChild passes over it when the prop has no such child.
                BurstPieces(Break(1), ConstManager.Explode_Broken, 0);
                ShowChild(2);
                break;
            case SceneObjectType.TargetGoal:
                BurstPieces(Break(0), ConstManager.Explode_Target, 0);
                GoalStruck();
                break;
            case SceneObjectType.Pig:
                BurstPieces(Break(0), ConstManager.Explode_Broken, 0);
                // A pig has two sets of pieces. Break has already spent the prop and shown child
                // 0, so child 1 only needs showing and bursting.
                BurstPieces(ShowChild(1), ConstManager.Explode_Broken, 0);
                GoalStruck();
                break;
            case SceneObjectType.Button:
                DropStamp();
                break;
            case SceneObjectType.Balloon:
                Break(0)?.GetComponent<ParticleSystem>()?.Play();
                break;
            default:
                Log.Info("未识别类型");
                break;
        }
    }

    void GoalStruck()
    {
        // A moving goal stops where it was struck (the target setup listens for this).
        Node.GetComponent<IStopMove>()?.StopMove();
        MessageCenter.Instance.add_message(new s_message { m_type = "ShowScreenText" });
    }

    void ReleaseCoins()
    {
        for (int i = 0; i < count; i++)
        {
            var coin = ObjectPool.Instance.Create(ConstManager.COIN3D_PATH, parentObj);
            // When the pool gives nothing the payout ends early, so fewer than count coins may
            // appear.
            if (coin == null) return;
            coin.Position = Node.Position;
            var shape = coin.GetComponent<Collider>();
            if (shape != null) shape.IsTrigger = false;
            rb = coin.GetComponent<Rigidbody>();
            // The random vector is at most 1 long, so a coin gets a random direction and an
            // acceleration of up to 1000.
            rb?.AddForce(Dice.InsideUnitSphere() * 1000f, ForceMode.Acceleration);
        }
    }

    void DropStamp()
    {
        // The path is searched from the prop's parent, so the button must share that parent with
        // the stamp's holder. A missing parent, stamp or body ends in the log line below.
        var stamp = parentObj?.Find(StampPath);
        rb = stamp?.GetComponent<Rigidbody>();
        if (stamp == null || rb == null)
        {
            Log.Info("未找到此对象");
            return;
        }
        rb.IsKinematic = false;
        rb.UseGravity = true;
        rb.AddForce(-stamp.Forward * ConstManager.BackForce_Smoking + ConstManager.UpForce_Smoking, ForceMode.Acceleration);
    }

    /// <summary>Spends the prop, hides its whole look and shows child <paramref name="k"/>, the broken one.</summary>
    Node? Break(int k)
    {
        destroyed = true;
        HideWhole();
        return ShowChild(k);
    }

    void HideWhole()
    {
        if (meshRenderers == null) return;
        foreach (var r in meshRenderers)
            if (r != null) r.Enabled = false;
    }

    Node? ShowChild(int k)
    {
        // A prop with too few children yields null, which BurstPieces and the balloon's null check
        // both accept: k = 1 with a single child shows nothing.
        if (k >= Node.ChildCount) return null;
        var child = Node.GetChild(k);
        child.SetActive(true);
        return child;
    }

    /// <summary>
    /// Gives each piece its own explosion, centred on that piece's position. The from index leaves
    /// the leading children unpushed: 1 for a car skips child 0, 0 pushes them all.
    /// </summary>
    static void BurstPieces(Node? broken, float strength, int from)
    {
        if (broken == null) return;
        for (int i = from; i < broken.ChildCount; i++)
        {
            var piece = broken.GetChild(i);
            // a piece left without a body just stays put rather than stopping the burst
            piece.GetComponent<Rigidbody>()?.AddExplosionForce(strength, piece.Position, BurstRadius, 0f, ForceMode.Force);
        }
    }
}

/// <summary>Something that moves until its prop is struck (a goal board or pig on a track).</summary>
public interface IStopMove
{
    void StopMove();
}
