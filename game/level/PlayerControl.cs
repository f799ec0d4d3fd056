/*
 * Turns pointer input into punches and keeps the player rig's strikes, gloves and character model.
 * Start builds the model and gloves and leaves stop set, so Update passes press, hold and release
 * to punch only once stop is cleared and the game is in play. A strike goes out through FistOut,
 * which spends one chance and blocks input, and comes back through FistBack, which ends the level
 * or reopens input. Each hand has a glove worn on its bone and a striking glove under ctrPoint,
 * and ShowHand and HideHand switch between them. ChangeSkin finishes through delayed tasks.
 */
using System.Numerics;
using Haymaker.Engine;
using FrameWork;
using Haymaker.Game.Data;

namespace Haymaker.Game.Level;

/// <summary>The player rig's root: touch input for the punch, strikes left, skins, animation.</summary>
public class PlayerControl : Component, IMessage
{
    static readonly RunKey<PlayerControl> current = new("PlayerControl");

    /// <summary>The run's player rig (null before one woke, or with no run).</summary>
    public static PlayerControl Instance
    {
        // The result can be null although the type says otherwise, so code that may run before
        // Awake has to test it, as GameSummary does.
        get => RunContext.Current?.Get(current)!;
        set => RunContext.Require("PlayerControl").Set(current, value);
    }

    public ParticleSystem? rKickEffect;
    public ParticleSystem? lKickEffect;
    public Punch punch = null!;
    public Animator? animator;
    /// <summary>
    /// While true, Update ignores the pointer; FistOut sets it and FistBack clears it only when
    /// strikes remain and TapToStart is set.
    /// </summary>
    public bool stop;
    public Node? rightPos;
    public Node? leftPos;
    public Node? ctrPoint;
    public LineRenderer? line;
    public Node? leftGloves;
    public Node? rightGloves;
    public Node? leftSkeleton;
    public Node? leftSkinModel;
    public Node? rightSkeleton;
    public Node? rightSkinModel;
    public Collider? colLeft;
    public Node? leftFistSkin;
    public Node? rightFistSkin;
    public Collider? colRight;
    public bool messageFilter;
    public int hitNumber;
    public int chance = 1;
    public string parmater = "Animation";

    /// <summary>Name the character model gets under the rig root, so the animations find it whatever the skin.</summary>
    public const string MODEL_NAME = "Model";
    public const string SKIN_MATERIAL_PATH = "Materials/Skins/";

    static readonly Vector3 RightHandGlovePos = new(-0.148f, -0.003f, -0.02f);
    static readonly Vector3 RightHandGloveEuler = new(49.787f, -73.00101f, -77.694f);
    static readonly Vector3 LeftHandGlovePos = new(0.104f, 0.008f, -0.049f);
    static readonly Vector3 LeftHandGloveEuler = new(-33.514f, -157.734f, 37.371f);
    /// <summary>
    /// Flipping Y lets the one glove template serve as the left hand too.
    /// </summary>
    static readonly Vector3 Mirrored = new(1f, -1f, 1f);

    readonly List<Node> walk = new();

    /// <summary>
    /// Registers in the run of the rig's own scene, which need not be the current run that Instance
    /// reads.
    /// </summary>
    protected override void Awake() => Node.Scene!.RunContext.Set(current, this);

    protected override void Start()
    {
        // Must come first: ChangeSkin needs the glove and bone references found here to know what
        // to destroy.
        RefreshSkin();
        ChangeSkin(SkinType.Man);
        ChangeSkin(SkinType.Fist);
        MessageCenter.Instance.add_handle(this);
        animator = GetComponent<Animator>();
        punch = Node.GetComponentInChildren<Punch>(includeInactive: true)!;
        colLeft = ShapeOf(leftFistSkin);
        colRight = ShapeOf(rightFistSkin);
        PlayAnim(FistAnimtor.Idle);
        stop = true;
        chance = 1;
    }

    protected override void OnDestroy()
    {
        if (MessageCenter.HasInstance) MessageCenter.Instance.remove_handle(this);
        var run = Node.Scene?.RunContext;
        // Clears the slot only if it still holds this rig, so a newer rig that has already
        // registered is kept.
        if (run != null && ReferenceEquals(run.Get(current), this)) run.Set(current, null);
    }

    protected override void Update()
    {
        // stop is tested first, so GameControl.Instance is not touched while input is blocked.
        if (stop || GameControl.Instance.gameState != GameState.Play || punch == null) return;
        if (Input.PointerDown)
        {
            messageFilter = false;
            punch.FistEvent(0);
            // Pressed and lifted between two frames: a tap, which must not leave the press pending.
            if (Input.PointerUp) punch.FistEvent(2);
        }
        else if (Input.PointerHeld)
        {
            // The phases given to FistEvent are 0 for press, 1 for each frame held and 2 for
            // release.
            punch.FistEvent(1);
        }
        else if (Input.PointerUp)
        {
            hitNumber = 0;
            punch.FistEvent(2);
        }
    }

    // ---------------------------------------------------------------- hands

    public void ChangePos(FistType _type)
    {
        // Any type other than RightHook uses the left position. Moving ctrPoint carries both
        // striking gloves, since they are its children.
        var to = _type == FistType.RightHook ? rightPos : leftPos;
        if (ctrPoint != null && to != null) ctrPoint.Position = to.Position;
    }

    public void ShowHand(bool _right)
    {
        // A skin change destroys the striking gloves and assigns the new ones only after a delay;
        // a punch inside that gap looks them up again here.
        if (leftFistSkin == null || rightFistSkin == null || leftFistSkin.IsDestroyed || rightFistSkin.IsDestroyed) RefreshSkin();
        if (_right)
        {
            rightSkeleton?.SetActive(false);
            rightFistSkin?.SetActive(true);
        }
        else
        {
            leftSkeleton?.SetActive(false);
            leftFistSkin?.SetActive(true);
        }
    }

    public void HideHand(bool _right)
    {
        if (_right)
        {
            rightSkeleton?.SetActive(true);
            rightFistSkin?.SetActive(false);
        }
        else
        {
            leftSkeleton?.SetActive(true);
            leftFistSkin?.SetActive(false);
        }
    }

    public void FistOut(bool _right)
    {
        ShowHand(_right);
        // Spent when the fist leaves, so FistBack and Event_End already see the reduced count.
        chance -= 1;
        if (GameControl.Instance.gameData.Bingo)
            MessageCenter.Instance.add_message(new s_message { m_type = "ReduceFistChance" });
        stop = true;
        // Has to follow ShowHand, because EnablePhysics skips a glove that is not active.
        EnablePhysics(true);
    }

    public void FistBack(bool _right)
    {
        HideHand(_right);
        var gc = GameControl.Instance;
        // With chance at 1, FistOut leaves 0, so the level ends and an ordinary arena refills to
        // 1. With 3 in a reward level, 2 remain and input reopens. A reward level that runs out
        // stays at 0, which Event_End reads as a win.
        if (chance <= 0)
        {
            gc.OneLevelEnd();
            if (!gc.gameData.RewardLevel) chance = 1;
        }
        else if (gc.gameData.TapToStart)
        {
            stop = false;
        }
    }

    public void EnablePhysics(bool _enable)
    {
        if (leftFistSkin != null && !leftFistSkin.IsDestroyed && leftFistSkin.ActiveSelf && colLeft != null) colLeft.Enabled = _enable;
        if (rightFistSkin != null && !rightFistSkin.IsDestroyed && rightFistSkin.ActiveSelf && colRight != null) colRight.Enabled = _enable;
    }

    /// <summary>
    /// Searches inactive nodes as well, because striking gloves are created hidden.
    /// </summary>
    static Collider? ShapeOf(Node? glove) =>
        glove == null || glove.IsDestroyed ? null : glove.GetComponentInChildren<Collider>(includeInactive: true);

    // ---------------------------------------------------------------- animation

    public void PlayAnim(FistAnimtor _fist)
    {
        if (animator == null) return;
        // The wind-up's clip fires the launch. Set to the value it already has (a wind-up cut short
        // by a pause), the parameter alone would not start the clip again and the launch would never come.
        if ((_fist == FistAnimtor.RightReady || _fist == FistAnimtor.LeftReady) && animator.GetInteger(parmater) == (int)_fist)
            animator.Play(_fist.ToString());
        // The enum's number drives the animator and, for the two wind-ups, its name is also the
        // state to play, so renaming or renumbering FistAnimtor members affects the animation.
        animator.SetInteger(parmater, (int)_fist);
    }

    public void Event_Fist(int _type) => punch?.FistEvent(_type);

    public void Event_End()
    {
        var data = GameControl.Instance.gameData;
        // Strikes left in a reward level come before Bingo: with 2 left the rig goes idle, with 0
        // it wins whatever Bingo says. Elsewhere Bingo alone decides between win and lose.
        if (data.RewardLevel && chance > 0) PlayAnim(FistAnimtor.Idle);
        else if ((data.RewardLevel && chance <= 0) || data.Bingo) PlayAnim(FistAnimtor.Win);
        else PlayAnim(FistAnimtor.Lose);
    }

    public void Event_Effect(int _dir)
    {
        if (_dir == -1) lKickEffect?.Play();
        else if (_dir == 1) rKickEffect?.Play();
        else Log.Error("参数错误");
    }

    // ---------------------------------------------------------------- skins

    public void RefreshSkin()
    {
        if (ctrPoint != null)
        {
            // Relies on child order, right glove first and left second, which is the order
            // ChangeSkin creates them in. With too few children the old reference stays.
            if (ctrPoint.ChildCount > 0) rightFistSkin = ctrPoint.GetChild(0);
            if (ctrPoint.ChildCount > 1) leftFistSkin = ctrPoint.GetChild(1);
        }
        walk.Clear();
        // Inactive nodes are left out, so a name found only on a hidden node keeps its earlier
        // reference; if a name occurs twice, the later node wins.
        Node.GetDescendants(walk, includeInactive: false);
        for (int i = 0; i < walk.Count; i++)
        {
            var n = walk[i];
            if (!n.ActiveInHierarchy) continue;
            switch (n.Name)
            {
                case "RightPos": rightPos = n; break;
                case "LeftPos": leftPos = n; break;
                case "LeftGloves": leftGloves = n; break;
                case "RightGloves": rightGloves = n; break;
                case "joint24": leftSkeleton = n; break;
                case "joint58": rightSkeleton = n; break;
            }
        }
        walk.Clear();
    }

    public void ChangeSkin(SkinType _type)
    {
        var data = GameDataManager.Instance;
        var skins = data.skinManager.skins;
        if (_type == SkinType.Man)
        {
            // The character model is taken to be the root's last child, so a node added after it
            // would be destroyed in its place.
            if (Node.ChildCount > 0) Node.Destroy(Node.GetChild(Node.ChildCount - 1));
            var skin = skins[data.player.currentMan];
            if (GameDataManager.get_object_res(ConstManager.Skin_Man + skin.PrefabName) is Node template)
            {
                var model = Node.Scene!.Instantiate(template, Node);
                model.Name = MODEL_NAME;
                model.LocalPosition = Vector3.Zero;
                model.LocalRotation = Quaternion.Identity;
                // Keeps the model last, where the next skin change looks for it.
                model.SetAsLastSibling();
            }
            if (line != null && GameDataManager.get_object_res(SKIN_MATERIAL_PATH + skin.PrefabName) is Material mat)
                line.Material = mat;
            // The new model brings its own hand bones, so the gloves have to be made again for
            // them.
            ChangeSkin(SkinType.Fist);
        }
        else
        {
            if (rightFistSkin != null) Node.Destroy(rightFistSkin);
            if (leftFistSkin != null) Node.Destroy(leftFistSkin);
            DestroyChildren(leftSkeleton);
            DestroyChildren(rightSkeleton);
            string path = ConstManager.Skin_Fist + skins[data.player.currentFist].PrefabName;
            // Made right then left, to match the indexes RefreshSkin uses, and hidden until
            // ShowHand.
            var right = MakeGlove(path, ctrPoint, Vector3.One, false);
            var left = MakeGlove(path, ctrPoint, Mirrored, false);
            // The bones are read when this task runs, not when it is queued, so the worn gloves go
            // on the bones RefreshSkin finds below. The two captured striking gloves replace
            // whatever that lookup took by index.
            DelayedTask.Run(0.1f, _ =>
            {
                // The rig may have been destroyed during the delay.
                if (IsDestroyed) return;
                rightFistSkin = right;
                leftFistSkin = left;
                colLeft = ShapeOf(leftFistSkin);
                colRight = ShapeOf(rightFistSkin);
                // The model's built-in gloves would otherwise be drawn together with the chosen
                // skin's.
                SwitchOffOwnGloves(leftGloves);
                SwitchOffOwnGloves(rightGloves);
                rightSkinModel = MakeGlove(path, rightSkeleton, Vector3.One, true);
                if (rightSkinModel != null)
                {
                    // MakeGlove puts the glove at the bone's origin; this offset and rotation fit
                    // it to the hand.
                    rightSkinModel.LocalPosition = RightHandGlovePos;
                    rightSkinModel.LocalRotation = MathX.Euler(RightHandGloveEuler);
                }
                leftSkinModel = MakeGlove(path, leftSkeleton, Mirrored, true);
                if (leftSkinModel != null)
                {
                    leftSkinModel.LocalPosition = LeftHandGlovePos;
                    leftSkinModel.LocalRotation = MathX.Euler(LeftHandGloveEuler);
                }
            });
        }

        RefreshSkin();
        // The animator has to bind again to the nodes of the replaced model.
        DelayedTask.Run(0.1f, _ =>
        {
            if (!IsDestroyed) animator?.Rebind();
        });
    }

    Node? MakeGlove(string path, Node? parent, Vector3 scale, bool shown)
    {
        // Gives null when the parent is gone or the path yields no node, so callers must accept a
        // missing glove.
        if (parent == null || parent.IsDestroyed) return null;
        if (GameDataManager.get_object_res(path) is not Node template) return null;
        var glove = Node.Scene!.Instantiate(template, parent);
        glove.LocalPosition = Vector3.Zero;
        glove.LocalScale = scale;
        glove.SetActive(shown);
        return glove;
    }

    static void DestroyChildren(Node? bone)
    {
        if (bone == null || bone.IsDestroyed) return;
        for (int i = 0; i < bone.ChildCount; i++) Node.Destroy(bone.GetChild(i));
    }

    static void SwitchOffOwnGloves(Node? gloves)
    {
        if (gloves == null || gloves.IsDestroyed) return;
        // Only the renderers go off; the nodes stay active, so RefreshSkin can still find them by
        // name.
        foreach (var r in gloves.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)) r.Enabled = false;
    }

    public void message(s_message message) { }
}
