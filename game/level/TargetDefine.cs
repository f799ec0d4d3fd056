/*
 * Runs a strikeable character from standing to knocked down, on top of the ragdoll switching it
 * inherits. Start takes the arena and big level numbers from the names of the two nodes above it,
 * then registers for broadcast messages, which raise face bubbles or the tip arrow. A hit from the
 * glove, a collision or another character sets the dead flag and turns the ragdoll on; nothing
 * here clears that flag. Bubbles and arrow appear only while the player's current level matches
 * the stored numbers, so characters in other arenas ignore the same broadcast. Bubbles are
 * borrowed from the shared object pool and handed back after a delay.
 */
using System.Globalization;
using System.Numerics;
using Haymaker.Engine;
using FrameWork;
using Haymaker.Game.Data;

namespace Haymaker.Game.Level;

/// <summary>A character the glove can knock over: ragdoll on hit, emojis, the goal flag, the tip arrow.</summary>
public class TargetDefine : Ragdoll, IMessage, ICollisionEnter
{
    public delegate void OnHitAction();

    public int bigLevel;
    public int littleLevel;
    public Node? emojiPos;
    public EnemyType enemyType = EnemyType.People;
    public Node? arrow;
    public bool forTarget = true;
    public bool moveOpen = true;
    public OnHitAction? hitEvent;
    public bool dead;
    public TypeEmoji[]? typeEmojis;
    public Sequence? seArrow;
    public Sequence? rotArrow;
    public float height = 2.5f;
    public float verticalTime = 0.6f;
    public float rotTime = 1f;
    /// <summary>
    /// When set, any collision reported to this character counts as a player hit, and the
    /// knock-down adds no push of its own.
    /// </summary>
    public bool isDrop;

    // Where the arrow rests, so a second tip bobs from the same place instead of climbing.
    Vector3 arrowRest;
    bool arrowRestKnown;

    /// <summary>
    /// The level numbers are read before registering, because the handlers compare them with the
    /// current level.
    /// </summary>
    protected override void Start()
    {
        InitData();
        MessageCenter.Instance.add_handle(this);
    }

    void InitData()
    {
        var parent = Node.Parent;
        if (parent != null) littleLevel = NumberOf(parent.Name);
        var grand = parent?.Parent;
        // The suffix has to go before parsing: "Level_3(Clone)" would split into "3(Clone)", which
        // is no integer and would read as 0.
        if (grand != null) bigLevel = NumberOf(grand.Name.Replace("(Clone)", ""));
        typeEmojis = GameDataManager.Instance.typeEmojiManager.typeEmojis;
    }

    // "Level_3" → 3; anything else is a content error and reads as 0.
    static int NumberOf(string name)
    {
        var parts = name.Split('_');
        // Only the piece after the first underscore counts, so "Level_3_b" also gives 3.
        return parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    public virtual void message(s_message message)
    {
        var data = GameControl.Instance.gameData;
        switch (message.m_type)
        {
            case "RefreshLevel":
                LoadEmoji(LoadEmojiType.EnterLevel, ConstManager.ENTER_LEVEL_TIME);
                break;
            case "PrepareBackFist":
                if (dead) break;
                // Bingo picks the face of those still standing once the glove starts back; on a
                // reward level they show neither.
                if (data.Bingo && !data.RewardLevel) LoadEmoji(LoadEmojiType.Win, ConstManager.BE_HIT_TIME);
                else if (!data.RewardLevel) LoadEmoji(LoadEmojiType.Fail, ConstManager.BE_HIT_TIME);
                break;
            case "ShowTargetHand":
                ShowEnemyTip();
                break;
        }
    }

    /// <summary>
    /// Takes effect once: the dead flag is set before anything else can react, so repeated contacts
    /// in one strike add no second sound, count or event.
    /// </summary>
    public void HitByPlayer()
    {
        if (dead) return;
        ChangeLayer("Dead");
        dead = true;
        SoundManager.instance?.PlayMulty(ConstManager.Sound_BeHit, 1f, false);
        EnableRagdoll();
        if (!isDrop)
        {
            var push = FistForward() * ConstManager.BackForce_Man + ConstManager.UpForce_Man;
            // The ragdoll must be on by now, since kinematic bodies ignore forces. Acceleration
            // mode leaves mass out, so light and heavy limbs get the same push.
            for (int i = 0; i < ragdollRigidbodys.Count; i++) ragdollRigidbodys[i].AddForce(push, ForceMode.Acceleration);
        }
        var player = PlayerControl.Instance;
        if (player != null) player.hitNumber++;
        if (forTarget)
        {
            GameControl.Instance.gameData.Bingo = true;
            MessageCenter.Instance.add_message(new s_message { m_type = "ShowScreenText" });
        }
        hitEvent?.Invoke();
        LoadEmoji(LoadEmojiType.BeHit, ConstManager.BE_HIT_TIME);
    }

    /// <summary>The way the glove is flying; straight ahead when there is no rig (a prop struck it).</summary>
    internal static Vector3 FistForward()
    {
        var handle = PlayerControl.Instance?.punch?.handle;
        return handle != null ? handle.Forward : MathX.Forward;
    }

    /// <summary>
    /// Unlike a player hit, this gives no sound, push, hit count or bubble, and leaves Bingo alone.
    /// </summary>
    public void HitByEnemy()
    {
        // Goals go down only from the glove.
        if (dead || forTarget) return;
        ChangeLayer("Dead");
        dead = true;
        EnableRagdoll();
        hitEvent?.Invoke();
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (isDrop) HitByPlayer();
    }

    public void LoadEmoji(LoadEmojiType _type, float _time)
    {
        if (emojiPos == null) return;
        if (bigLevel != GameDataManager.Instance.player.bigLevel) return;
        if (littleLevel != GameControl.Instance.gameData.Level) return;
        // Hides the bubbles already there, so a new face replaces the old one instead of
        // overlapping it.
        for (int i = 0; i < emojiPos.ChildCount; i++) emojiPos.GetChild(i).SetActive(false);

        var table = typeEmojis ?? GameDataManager.Instance.typeEmojiManager.typeEmojis;
        int kind = (int)_type;
        if (table == null || kind < 0 || kind >= table.Length || table[kind].EmojiId.Count == 0) return;
        var ids = table[kind].EmojiId;
        // Scales a random fraction to an index: with 3 ids, 0.7 gives 2.1 and so index 2. Min
        // covers a product that reaches the count, which would fall outside the list.
        int id = ids[Math.Min((int)((Scene?.Random ?? RandomSource.Shared).NextFloat() * ids.Count), ids.Count - 1)];
        var name = TableManager.FindNameById(id);

        var emoji = ObjectPool.Instance.Create(EmojiPath(name), emojiPos);
        if (emoji == null) return;
        emoji.Position = emojiPos.Position;
        DelayedTask.Fire(_time, emoji, recycleEmoji);
    }

    /// <summary>
    /// One shared delegate that receives the bubble as its argument, so a delayed return needs no
    /// new closure each time.
    /// </summary>
    static readonly Action<object> recycleEmoji = e => ObjectPool.Instance.Recycle((Node)e, true);

    /// <summary>
    /// A hidden bubble of every emoji in the pool before play: the first of a face is the dear one
    /// (its pictures are painted then), and a knock-down should only take a copy.
    /// </summary>
    public static void PremakeEmojis(Node? parent)
    {
        var emojis = GameDataManager.Instance.emojiManager.emojis;
        if (emojis == null) return;
        var pool = ObjectPool.Instance;
        for (int i = 0; i < emojis.Length; i++)
        {
            var path = EmojiPath(emojis[i].Name);
            if (!pool.pools.ContainsKey(path)) pool.PoolInit(path, 1, parent, true);
        }
    }
    // A cache of joined texts, not run state; per thread because a dictionary is not safe to share.
    [ThreadStatic] static Dictionary<string, string>? emojiPaths;

    // Prefab paths by emoji name, built once each: a knock-down should not build strings.
    static string EmojiPath(string name)
    {
        emojiPaths ??= new();
        if (!emojiPaths.TryGetValue(name, out var path)) emojiPaths[name] = path = ConstManager.EMOJIS_PATH + name;
        return path;
    }

    public void ShowEnemyTip()
    {
        if (bigLevel != GameDataManager.Instance.player.bigLevel) return;
        if (littleLevel != GameControl.Instance.gameData.Level) return;
        if (arrow == null) return;
        if (!arrowRestKnown)
        {
            arrowRest = arrow.LocalPosition;
            arrowRestKnown = true;
        }
        // The old loops must stop before the arrow is put back, or they would go on moving it
        // alongside the new ones.
        seArrow?.Kill();
        rotArrow?.Kill();
        arrow.LocalPosition = arrowRest;
        arrow.SetActive(true);

        float y = arrowRest.Y;
        // Bobs from rest up by height and back, without end; with the default times one cycle
        // lasts 1.2 seconds.
        seArrow = Tween.Sequence();
        seArrow.Append(arrow.LocalMoveY(y + height, verticalTime));
        seArrow.Append(arrow.LocalMoveY(y, verticalTime));
        seArrow.SetLoops(-1).SetLink(arrow);

        var euler = arrow.EulerAngles;
        rotArrow = Tween.Sequence();
        // A full turn ends on the heading it began with, so at linear speed the repeats join
        // without a visible jump.
        rotArrow.Append(arrow.RotateTo(euler + new Vector3(0f, 360f, 0f), rotTime, RotateMode.FullTurns).SetEase(EaseType.Linear));
        rotArrow.SetLoops(-1).SetLink(arrow);
    }

    public void ClearEmojis()
    {
        if (emojiPos == null) return;
        for (int i = 0; i < emojiPos.ChildCount; i++) emojiPos.GetChild(i).SetActive(false);
    }

    public void ChangeLayer(string _layerName) => SetLayerOfActive(Node, Layers.NameToLayer(_layerName));

    /// <summary>
    /// Sets the given node even if it is inactive, but skips inactive children with everything
    /// below them. A negative layer changes nothing.
    /// </summary>
    internal static void SetLayerOfActive(Node n, int layer)
    {
        if (layer < 0) return;
        n.Layer = layer;
        for (int i = 0; i < n.ChildCount; i++)
        {
            var c = n.GetChild(i);
            if (c.ActiveSelf) SetLayerOfActive(c, layer);
        }
    }

    protected override void OnDestroy()
    {
        if (MessageCenter.HasInstance) MessageCenter.Instance.remove_handle(this);
        seArrow?.Kill();
        rotArrow?.Kill();
    }
}
