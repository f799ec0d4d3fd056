using System.Globalization;
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;
using Haymaker.Game.Data;
using Haymaker.Game.Level;
using Haymaker.Game.Services;

namespace Haymaker.Game.Screens;

/// <summary>
/// The shop: coin packs, diamond packs and the removal of adverts. There is no payment step; a
/// pack is granted as soon as its button is pressed.
/// </summary>
public class ShopUI : BaseUI
{
    public const float HiddenY = 2000f;
    /// <summary>Canvas units the pack groups move up when the remove-adverts offer goes: its height and gap.</summary>
    public const float RemoveAdShift = 210f;

    public Node? bg;
    public Button? closeBtn;
    public Node? panelParent;
    public Node? removeAd;
    public Button? removeAdBtn;
    public Button[] coinsBtn = Array.Empty<Button>();
    public Button[] diamondsBtn = Array.Empty<Button>();
    [NonSerializedField] public List<int> coinsId = new();
    [NonSerializedField] public List<int> diamondsId = new();
    public Node? allCoins;
    public Node? allDiamonds;

    // Where the groups stand with the offer shown, so a shift never adds up twice.
    [NonSerializedField] float coinsHome = float.NaN, diamondsHome = float.NaN;
    [NonSerializedField] bool shifted;

    protected override void Awake()
    {
        closeBtn ??= (Node.FindDeep("CloseBtn") ?? Node.FindDeep("Close"))?.GetComponent<Button>();
        panelParent = Scene?.Find("PanelParent");
        closeBtn?.OnClick.AddListener(OnClickClose);
    }

    protected override void Start()
    {
        var coins = TableManager.FindAllShopByType(1);
        if (coins != null) coinsId.AddRange(coins);
        var diamonds = TableManager.FindAllShopByType(2);
        if (diamonds != null) diamondsId.AddRange(diamonds);
        base.Start();

        if (GameDataManager.Instance.player.removeAd)
        {
            removeAd?.SetActive(false);
            AdaptUI(true);
        }
        Label(coinsBtn, coinsId);
        Label(diamondsBtn, diamondsId);
    }

    static void Label(Button[] buttons, List<int> ids)
    {
        var shops = GameDataManager.Instance.shopManager.shops;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b == null || i >= ids.Count || ids[i] < 0 || ids[i] >= shops.Length) continue;
            var shop = shops[ids[i]];
            var n = b.Node;
            if (n.ChildCount > 1 && n.GetChild(1).GetComponentInChildren<Text>(includeInactive: true) is { } amount)
                amount.Content = "x" + shop.Number.ToString(CultureInfo.InvariantCulture);
            if (n.ChildCount > 2 && n.GetChild(2).GetComponentInChildren<Text>(includeInactive: true) is { } price)
                price.Content = PriceText(shop.Price);
        }
    }

    /// <summary>A pack's price as shown: up to 7 significant digits, no trailing zeros, then "$" (1.99 reads 1.99$).</summary>
    public static string PriceText(float price) => price.ToString("G7", CultureInfo.InvariantCulture) + "$";

    protected override void OnEnable()
    {
        OnEnter();
        GameControl.Instance?.OffHighLight();
    }

    protected override void OnDisable()
    {
        GameControl.Instance?.OnHighLight();
    }

    public override void OnEnter()
    {
        if (closeBtn != null) closeBtn.Interactable = true;
        SlidePanelIn(bg);
    }

    public void OnClickClose()
    {
        PlayButton();
        if (closeBtn != null) closeBtn.Interactable = false;
        OnExit();
    }

    public override void OnExit()
    {
        SlidePanelOut(bg, HiddenY, Closed);
    }

    void Closed()
    {
        Node.SetActive(false);
        var control = GameControl.Instance;
        if (control != null) control.gameState = control.gameData.TapToStart ? GameState.Play : GameState.Enter;
    }

    public void OnClickCoins(int id)
    {
        PlayButton();
        Callback_Coins(id);
    }

    public void OnClickDiamonds(int id)
    {
        PlayButton();
        Callback_Diamonds(id);
    }

    public void OnClickRemoveAd()
    {
        PlayButton();
        Callback_RemoveAd();
    }

    public void Callback_Coins(int id) => Grant(id, RewardType.Coin);

    public void Callback_Diamonds(int id) => Grant(id, RewardType.Diamond);

    static void Grant(int id, RewardType type)
    {
        var data = GameDataManager.Instance;
        var shops = data.shopManager.shops;
        if (id < 0 || id >= shops.Length)
        {
            Log.Error("no shop pack " + id.ToString(CultureInfo.InvariantCulture) + ": nothing granted");
            return;
        }
        data.AddReward(type, shops[id].Number);
    }

    public void Callback_RemoveAd()
    {
        var data = GameDataManager.Instance;
        data.player.removeAd = true;
        removeAd?.SetActive(false);
        AdaptUI(false);
        // Bought is bought: the banner goes now, not at the next time something hides it.
        TopOnAD.Instance?.HideBannerAd();
        data.SaveJson();
    }

    /// <summary>Completion of a purchase of pack <paramref name="id"/>: 0–5 coins, 6–11 diamonds, 12 on the removal of adverts.</summary>
    public void BuySuccess(int id)
    {
        if (id <= 5) Callback_Coins(id);
        else if (id >= 12) Callback_RemoveAd();
        else Callback_Diamonds(id);
        GameDataManager.Instance.SaveJson();
    }

    /// <summary>Closes the gap the hidden offer leaves: the pack groups move up, at once or over 0.2 s.</summary>
    public void AdaptUI(bool immediately)
    {
        if (shifted) return;
        shifted = true;
        Shift(allCoins, ref coinsHome, immediately);
        Shift(allDiamonds, ref diamondsHome, immediately);
    }

    static void Shift(Node? group, ref float home, bool immediately)
    {
        if (group == null) return;
        if (float.IsNaN(home)) home = group.LocalPosition.Y;
        float y = home + RemoveAdShift;
        if (immediately)
        {
            group.KillTweens();
            var p = group.LocalPosition;
            group.LocalPosition = new Vector3(p.X, y, p.Z);
        }
        else group.LocalMoveY(y, ConstManager.UI_Change).SetLink(group);
    }
}
