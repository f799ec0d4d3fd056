using System.Numerics;
using Haymaker.Engine;
using FrameWork;
using Haymaker.Game.Data;

namespace Haymaker.Game.Screens;

/// <summary>
/// The fly layer's burst: reward icons spring out from a point and fly one after another to the
/// counter, each landing with its own sound and a pulse of the counter ("CoinFlyEffect",
/// "DiamondFlyEffect"). Positions are local to the fly layer ("FlyReward").
/// </summary>
public class CoinFly : Component, IMessage
{
    public const string COIN_ICON = "Prefabs/UI/CoinFly";
    public const string DIAMOND_ICON = "Prefabs/UI/DiamondFly";

    public Node? toPosCoin;
    /// <summary>Where diamonds land: the diamond counter when the HUD has one, else the coin counter.</summary>
    public Node? toPosDiamond;
    public int count;
    public Vector3 fromPos;
    public Node? parent;
    public List<Vector3> boomList = new();
    public List<Vector3> startList = new();
    public List<Node> coinList = new();
    public Node? tempCoin;
    public RewardType rewardType = RewardType.Coin;
    public Vector3 targetPos;
    public float flyTime = ConstManager.TwoD_FlyTime;
    public float boomTime = ConstManager.TwoD_BoomTime;
    public int mult = 1;

    /// <summary>Where the burst spreads its icons: the scene's source unless set; tests hand in their own.</summary>
    [NonSerializedField] public IRandom? random;

    protected override void Start()
    {
        MessageCenter.Instance?.add_handle(this);
        parent = Scene?.Find(ConstManager.TwoD_FlyParent) ?? Node;
    }

    protected override void OnDestroy()
    {
        if (MessageCenter.HasInstance) MessageCenter.Instance.remove_handle(this);
    }

    public void message(s_message message)
    {
        switch (message.m_type)
        {
            case "CoinFlyEffect":
                rewardType = RewardType.Coin;
                break;
            case "DiamondFlyEffect":
                rewardType = RewardType.Diamond;
                break;
            default:
                return;
        }
        InitData(message.m_pos, message.m_site);
        Explode();
    }

    public void InitData(Vector3 _from, int _count)
    {
        FindCounters();
        var to = rewardType == RewardType.Diamond && toPosDiamond != null ? toPosDiamond : toPosCoin;
        targetPos = InFlyLayer(to);
        flyTime = ConstManager.TwoD_FlyTime;
        boomTime = ConstManager.TwoD_BoomTime;
        fromPos = _from;
        count = Math.Max(0, _count);
        startList.Clear();
        boomList.Clear();
        coinList.Clear();

        string path = rewardType == RewardType.Diamond ? DIAMOND_ICON : COIN_ICON;
        var pool = ObjectPool.Instance;
        for (int i = 0; i < count; i++)
        {
            var icon = pool.Create(path, parent);
            if (icon == null) break; // the pool has logged the missing template
            icon.SetActive(false);
            icon.LocalPosition = _from;
            icon.LocalScale = Vector3.One;
            icon.SetActive(true);
            icon.SetAsLastSibling();
            coinList.Add(icon);
        }
        count = coinList.Count;

        var rnd = random ?? Scene?.Random ?? RandomSource.Shared;
        for (int i = 0; i < coinList.Count; i++)
        {
            var at = coinList[i].LocalPosition;
            startList.Add(at);
            var spread = rnd.InsideUnitCircle() * ConstManager.TwoD_Range;
            boomList.Add(at + new Vector3(spread.X, spread.Y, 0f));
        }
    }

    public void Explode()
    {
        for (int i = 0; i < count && i < coinList.Count; i++)
            ExplodeOne(coinList[i], boomList[i], i * 0.1f, false);
    }

    public void ExplodeOne(Node _obj, Vector3 _boomPos, float _delaytime, bool _ifLast)
    {
        var icon = _obj;
        var target = targetPos;
        icon.LocalMoveTo(_boomPos, boomTime).SetEase(EaseType.OutCubic).SetLink(icon).OnComplete(() =>
        {
            DelayedTask.Run(_delaytime, _ =>
            {
                if (icon.IsDestroyed) return;
                icon.LocalMoveTo(target, flyTime).SetEase(EaseType.Linear).SetLink(icon).OnComplete(() => Landed(icon));
            });
        });
    }

    void Landed(Node icon)
    {
        ObjectPool.Instance.Recycle(icon, true, false);
        bool diamond = rewardType == RewardType.Diamond;
        SoundManager.instance?.PlayMulty(diamond ? "diamonds" : "coin", 1f);
        MessageCenter.Instance?.add_message(new s_message { m_type = diamond ? "DiamondBig" : "CoinBig" });
    }

    /// <summary>
    /// The HUD is opened after the scene is built, so the counters are looked up when a burst starts:
    /// the icons of the balances on the screen named "MainUI".
    /// </summary>
    void FindCounters()
    {
        if (toPosCoin != null && !toPosCoin.IsDestroyed && (toPosDiamond == null || !toPosDiamond.IsDestroyed)) return;
        var hud = Scene?.FindAnyActive<MainUI>();
        if (hud == null) return;
        toPosCoin = hud.coinImg?.Node;
        toPosDiamond = hud.diamondImg?.Node;
    }

    /// <summary>A node's place in the fly layer's space (its own local position when it sits in that space).</summary>
    Vector3 InFlyLayer(Node? node)
    {
        if (node == null || node.IsDestroyed) return fromPos;
        if (parent == null || node.Parent == parent) return node.LocalPosition;
        var p = parent.InverseTransformPoint(node.Position);
        return new Vector3(p.X, p.Y, 0f);
    }

    /// <summary>A point of <paramref name="node"/>'s space given in the fly layer's, for the bursts' start.</summary>
    public static Vector3 FlyLayerPosition(Node node)
    {
        var layer = node.Scene?.Find(ConstManager.TwoD_FlyParent);
        if (layer == null) return node.LocalPosition;
        var p = layer.InverseTransformPoint(node.Position);
        return new Vector3(p.X, p.Y, 0f);
    }
}
