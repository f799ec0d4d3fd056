using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;
using Haymaker.Game.Adaptation;
using Haymaker.Game.Data;
using Haymaker.Game.Services;

namespace Haymaker.Game.Screens;

/// <summary>
/// The trophies list: one row per trophy, the claimable ones first, each in Id order. A claimed
/// row drops to the end of the list until the screen is shown again.
/// </summary>
public class TrophiesUI : BaseUI, IMessage
{
    public const string ItemPath = "Prefabs/UI/TrophyItem";
    public const float HiddenY = 2000f;

    public Node? bg;
    public Button? closeBtn;
    public Node? content;
    public ContentAdapt? contentAdapt;
    [NonSerializedField] public List<Trophy> trophiesComplate = new();
    [NonSerializedField] public List<Trophy> trophiesUnlock = new();
    [NonSerializedField] public List<Trophy> trophies = new();
    public bool currentFlag = true;
    public Vector2 contentRect;
    /// <summary>The list's scroller, put back at the top on each showing.</summary>
    public ScrollRect? scrollRect;

    protected override void Start()
    {
        MessageCenter.Instance?.add_handle(this);
        base.Start();
        closeBtn?.OnClick.AddListener(OnClickClose);
    }

    protected override void OnEnable()
    {
        if (closeBtn != null) closeBtn.Interactable = true;
        OnEnter();
        Init();
        TopOnAD.Instance?.HideBannerAd();
    }

    protected override void OnDestroy()
    {
        if (MessageCenter.HasInstance) MessageCenter.Instance.remove_handle(this);
    }

    public void message(s_message message)
    {
        if (message.m_type == "HasGetTrophy") AdaptUI(message.m_site);
    }

    public override void OnEnter()
    {
        SlidePanelIn(bg);
    }

    public override void OnExit()
    {
        SlidePanelOut(bg, HiddenY, Close);
    }

    void Close()
    {
        Node.SetActive(false);
        TopOnAD.Instance?.ReshowBannerAd();
    }

    public void OnClickClose()
    {
        PlayButton();
        if (closeBtn != null) closeBtn.Interactable = false;
        OnExit();
    }

    /// <summary>Rebuilds the rows from the table and the saved progress.</summary>
    public void Init()
    {
        trophies.Clear();
        trophiesUnlock.Clear();
        trophiesComplate.Clear();
        if (content == null) return;
        // Rows leave the list at once (their destruction waits for the frame's end), so the
        // new rows' indices and the content's measure count only themselves.
        while (content.ChildCount > 0)
        {
            var old = content.GetChild(0);
            old.SetActive(false);
            old.SetParent(null, false);
            Node.Destroy(old);
        }

        var data = GameDataManager.Instance;
        trophies.AddRange(data.trophyManager.trophies);
        var saved = data.player.trophyData;
        foreach (var t in trophies)
        {
            bool claimable = t.Id >= 0 && t.Id < saved.Count
                && saved[t.Id].value / (float)t.Value >= 1f && !saved[t.Id].get;
            (claimable ? trophiesComplate : trophiesUnlock).Add(t);
        }
        trophiesComplate.Sort();
        trophiesUnlock.Sort();

        if (GameDataManager.get_object_res(ItemPath) is Node template)
        {
            Place(template, trophiesComplate);
            Place(template, trophiesUnlock);
        }

        contentAdapt?.StartToAdapt(false);
        var rect = content.GetComponent<RectTransform>();
        if (rect != null)
        {
            if (currentFlag)
            {
                contentRect = rect.SizeDelta;
                currentFlag = false;
            }
            else rect.SizeDelta = contentRect;
        }
        if (scrollRect != null) scrollRect.VerticalNormalizedPosition = 1f;
    }

    void Place(Node template, List<Trophy> list)
    {
        foreach (var t in list)
        {
            var row = Scene!.Instantiate(template, content);
            row.LocalPosition = Vector3.Zero;
            row.LocalRotation = Quaternion.Identity;
            row.GetComponent<TrophyItem>()?.LoadInfo(t);
            var p = row.LocalPosition;
            row.LocalPosition = new Vector3(p.X, p.Y, 0f);
        }
    }

    /// <summary>Moves the row at <paramref name="index"/> to the end of the list.</summary>
    public void AdaptUI(int index)
    {
        if (content == null || index < 0) return;
        if (index < content.ChildCount) content.GetChild(index).SetAsLastSibling();
    }
}
