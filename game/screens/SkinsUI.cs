using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;
using Haymaker.Game.Adaptation;
using Haymaker.Game.Data;
using Haymaker.Game.Level;
using Haymaker.Game.Services;

namespace Haymaker.Game.Screens;

/// <summary>
/// The skins screen: a tab of gloves and a tab of fighters, each a paged grid of nine cells with
/// page dots, the selected skin turning in a 3D preview above. An owned skin is worn as soon as it
/// is selected; a locked one shows Buy, which pays its price in coins or diamonds.
/// </summary>
public class SkinsUI : BaseUI, IMessage
{
    public const string ModelParentName = "GameObjectOnUI";
    public const string PagePath = "Prefabs/UI/SkinItems";
    public const string ItemPath = "Prefabs/UI/SkinItem";
    public const string DotPath = "Prefabs/UI/DarkImg";
    public const int PageSize = 9;
    public const float HiddenY = 2000f;
    public const float BuildDelay = 0.01f;
    public const float PageSnapTime = 0.2f;

    public Node? bg;
    public Node? modelParent;
    public Node? model;
    public Vector3 startPos;
    public Vector3 startRot;
    public Vector3 moveDir;
    public float dragModelSpeed = 0.8f;
    public ContentAdapt? contentAdapt;
    public Node? content;
    public SkinType skinType = SkinType.Fist;
    public ScrollRect? scrollRect;
    public int allPages;
    public Node? pageParent;
    [NonSerializedField] public List<Node> pages = new();
    [NonSerializedField] public List<Node> pagesNumber = new();
    [NonSerializedField] public List<int> skinsList = new();
    public int currentPage = 1;
    public float preValue;
    public Text? titleText;
    public Toggle? fistMenu;
    public Toggle? manMenu;
    public Button? closeBtn;
    public Button? buyButton;
    public Image? fistChoose;
    [NonSerializedField] public SkinItem? currentItem;

    /// <summary>The window the preview is seen through; aimed at each model as it is shown.</summary>
    public ModelView? modelView;
    /// <summary>Where the preview's camera sits from the model parent, for a glove and for a fighter.</summary>
    public Vector3 fistCamera = new(-0.2f, 0f, -1.6f);
    public Vector3 manCamera = new(0f, -0.02f, -0.95f);

    // The worn skins when the screen opened: a change is saved as the screen closes, so a choice
    // made here is not lost if the program ends before the next level's save.
    [NonSerializedField] int openedFist = -1, openedMan = -1;
    [NonSerializedField] DelayedTask? buildTask;
    // The page snap in flight: its start, end and elapsed time; negative elapsed when none.
    [NonSerializedField] float snapFrom, snapTo, snapElapsed = -1f;

    Scrollbar? Bar => scrollRect?.HorizontalScrollbar;

    protected override void Start()
    {
        base.Start();
        MessageCenter.Instance?.add_handle(this);
        fistMenu?.OnValueChanged.AddListener(OnClickFist);
        manMenu?.OnValueChanged.AddListener(OnClickMan);
        closeBtn?.OnClick.AddListener(OnClickClose);
        InitData();
    }

    protected override void OnEnable()
    {
        var p = GameDataManager.Instance.player;
        openedFist = p.currentFist;
        openedMan = p.currentMan;
        if (closeBtn != null) closeBtn.Interactable = true;
        OnEnter();
        TopOnAD.Instance?.HideBannerAd();
    }

    protected override void OnDestroy()
    {
        buildTask?.Stop();
        if (MessageCenter.HasInstance) MessageCenter.Instance.remove_handle(this);
    }

    public void message(s_message message)
    {
        if (message.m_type == "ChooseSkinItem" && message.trans != null) RefreshChooseIcon(message.trans);
    }

    public void InitData()
    {
        modelParent = Scene?.Find(ModelParentName);
        if (modelView != null) modelView.Target = modelParent;
        if (modelParent != null && GameDataManager.get_object_res(ConstManager.FIST_PATH) is Node template)
        {
            model = Scene!.Instantiate(template, modelParent);
            model.LocalPosition = Vector3.Zero;
            model.SetLayerRecursively(Layers.UI);
        }
        LoadContent(SkinType.Fist);
    }

    public override void OnEnter()
    {
        SlidePanelIn(bg);
    }

    public override void OnExit()
    {
        SlidePanelOut(bg, HiddenY, CloseSkinUI);
    }

    public void CloseSkinUI()
    {
        Node.SetActive(false);
        var data = GameDataManager.Instance;
        if (data.player.currentFist != openedFist || data.player.currentMan != openedMan) data.SaveJson();
        TopOnAD.Instance?.ReshowBannerAd();
    }

    public void OnClickFist(bool _isOn)
    {
        PlayButton();
        if (skinType != SkinType.Fist) LoadContent(SkinType.Fist);
    }

    public void OnClickMan(bool _isOn)
    {
        PlayButton();
        if (skinType != SkinType.Man) LoadContent(SkinType.Man);
    }

    public void OnClickClose()
    {
        PlayButton();
        // One slide-out: a second press while it runs would only restart it.
        if (closeBtn != null) closeBtn.Interactable = false;
        OnExit();
    }

    /// <summary>Empties the grid and, a moment later, fills it with the skins of <paramref name="_type"/>, nine a page.</summary>
    public void LoadContent(SkinType _type)
    {
        if (fistChoose != null && content?.Parent != null)
        {
            fistChoose.Node.KillTweens();
            fistChoose.Node.SetParent(content.Parent, false);
            fistChoose.Node.SetActive(false);
        }
        pages.Clear();
        pagesNumber.Clear();
        snapElapsed = -1f;
        Bar?.SetValueWithoutNotify(0f);
        if (scrollRect != null) scrollRect.HorizontalNormalizedPosition = 0f;
        content?.DestoryChildren();
        pageParent?.DestoryChildren();

        buildTask?.Stop();
        buildTask = DelayedTask.Run(BuildDelay, _ =>
        {
            buildTask = null;
            if (!IsDestroyed) BuildGrid(_type);
        });
    }

    void BuildGrid(SkinType _type)
    {
        int kind = _type == SkinType.Fist ? 1 : 2;
        string title = _type == SkinType.Fist ? "拳套" : "人物";
        skinsList.Clear();
        var ids = TableManager.FindAllSkinsByType(kind);
        if (ids != null) skinsList.AddRange(ids);
        if (titleText != null) StrUtil.GetText(title, titleText, titleText.FontSize, titleText.FontSize);
        skinType = (SkinType)(kind - 1);
        allPages = (skinsList.Count + PageSize - 1) / PageSize;

        var dot = GameDataManager.get_object_res(DotPath) as Node;
        var page = GameDataManager.get_object_res(PagePath) as Node;
        var item = GameDataManager.get_object_res(ItemPath) as Node;
        if (page == null || item == null || content == null) return;

        float ratio = Screen.Width / (float)Screen.Height;
        // Taller phones spread the rows; wider screens than 9:16 keep its spacing (the formula
        // alone would turn negative there and stack the rows on each other).
        float spread = MathF.Max(1f, 12f * 0.5625f / ratio - 11f);
        for (int i = 0; i < allPages; i++)
        {
            if (dot != null && pageParent != null)
            {
                var d = Scene!.Instantiate(dot, pageParent);
                if (d.ChildCount > 0) d.GetChild(0).SetActive(i == 0);
                pagesNumber.Add(d);
            }
            var grid = Scene!.Instantiate(page, content);
            var layout = grid.GetComponent<GridLayoutGroup>();
            if (layout != null) layout.Spacing = new Vector2(layout.Spacing.X, layout.Spacing.Y * spread);
            pages.Add(grid);
        }

        var skins = GameDataManager.Instance.skinManager.skins;
        for (int i = 0; i < skinsList.Count; i++)
        {
            int id = skinsList[i];
            if (id < 0 || id >= skins.Length) continue;
            var cell = Scene!.Instantiate(item, pages[i / PageSize]);
            cell.GetComponent<SkinItem>()?.Init(skins[id]);
        }

        currentPage = 1;
        preValue = 0;
        contentAdapt?.StartToAdapt(true);
    }

    /// <summary>Selects a cell: the frame moves onto it, a locked skin offers Buy, an owned one is worn, and the preview shows it.</summary>
    public void RefreshChooseIcon(Node _cell)
    {
        if (_cell.IsDestroyed) return;
        if (fistChoose != null)
        {
            var frame = fistChoose.Node;
            frame.KillTweens();
            // Glides onto the cell in the cell's own space: the panel may still be sliding in, and
            // a world position taken now would be left behind.
            frame.SetParent(_cell.ChildCount > 0 ? _cell.GetChild(0) : _cell, true);
            frame.LocalMoveTo(Vector3.Zero, 0.3f).SetLink(frame);
            frame.SetActive(true);
        }

        currentItem = _cell.GetComponent<SkinItem>();
        if (currentItem == null || currentItem.skin == null)
        {
            Log.Error("此item未获取到SkinItem组件");
            return;
        }
        var skin = currentItem.skin;

        if (model != null) Node.Destroy(model);
        model = null;

        if (currentItem.Locked)
        {
            if (buyButton != null)
            {
                buyButton.Node.SetActive(true);
                buyButton.OnClick.RemoveAllListeners();
                var item = currentItem;
                buyButton.OnClick.AddListener(item.BuyItem);
            }
        }
        else
        {
            buyButton?.Node.SetActive(false);
            var data = GameDataManager.Instance;
            var rig = PlayerControl.Instance;
            if (skin.ItemType == 1)
            {
                data.player.currentFist = skin.Id;
                if (rig != null && !rig.IsDestroyed) rig.ChangeSkin(SkinType.Fist);
            }
            else if (skin.ItemType == 2)
            {
                data.player.currentMan = skin.Id;
                if (rig != null && !rig.IsDestroyed) rig.ChangeSkin(SkinType.Man);
            }
        }

        ShowModel(skin);
    }

    void ShowModel(Skin skin)
    {
        if (modelParent == null || modelParent.IsDestroyed) return;
        bool fist = skin.ItemType == 1;
        string path = (fist ? ConstManager.Skin_Fist : ConstManager.Skin_Man) + skin.PrefabName;
        if (GameDataManager.get_object_res(path) is not Node template) return;
        model = Scene!.Instantiate(template, modelParent);
        if (fist)
        {
            model.LocalPosition = new Vector3(-0.2f, 0f, 0f);
            model.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        }
        else
        {
            model.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
            model.LocalEulerAngles = new Vector3(0f, 180f, 0f);
            model.LocalPosition = new Vector3(0f, -0.2f, 0f);
            var anim = model.GetComponentInChildren<Animator>(includeInactive: true);
            if (anim != null) anim.Enabled = true;
        }
        // Only the preview's window draws it, never the level's camera.
        model.SetLayerRecursively(Layers.UI);
        if (modelView != null) modelView.CameraOffset = fist ? fistCamera : manCamera;
    }

    // ---------------------------------------------------------------- turning the preview

    public void StartDragModel()
    {
        var at = Scene?.Pointer.Position ?? Vector2.Zero;
        startPos = new Vector3(at, 0f);
        if (model != null && !model.IsDestroyed) startRot = model.LocalEulerAngles;
    }

    public void DragModel()
    {
        if (model == null || model.IsDestroyed) return;
        var at = Scene?.Pointer.Position ?? Vector2.Zero;
        moveDir.Y = dragModelSpeed * (startPos.X - at.X);
        model.LocalEulerAngles = startRot + moveDir;
    }

    public void StopDragModel() => startPos = Vector3.Zero;

    // ---------------------------------------------------------------- pages

    /// <summary>At the end of a drag on the pages: on to the next or back to the previous page.</summary>
    public void StopDragContent()
    {
        float value = Bar?.Value ?? 0f;
        int dir, limit;
        if (value > preValue) { dir = 1; limit = allPages; }
        else if (value < preValue) { dir = -1; limit = 1; }
        else
        {
            Log.Info("未改变");
            return;
        }
        if (currentPage == limit) return;
        int prev = currentPage;
        currentPage += dir;
        LoadOnePage(prev, currentPage);
    }

    public void LoadOnePage(int prev, int next)
    {
        if (prev < 1 || prev > allPages || next < 1 || next > allPages)
        {
            Log.Error("页码错误");
            return;
        }
        Highlight(prev - 1, false);
        Highlight(next - 1, true);
        snapFrom = Bar?.Value ?? 0f;
        snapTo = allPages > 1 ? (next - 1) / (float)(allPages - 1) : 0f;
        snapElapsed = 0f;
        preValue = snapTo;
    }

    void Highlight(int dot, bool on)
    {
        if (dot < 0 || dot >= pagesNumber.Count) return;
        var d = pagesNumber[dot];
        if (!d.IsDestroyed && d.ChildCount > 0) d.GetChild(0).SetActive(on);
    }

    protected override void Update()
    {
        if (snapElapsed < 0f) return;
        var bar = Bar;
        if (bar == null || scrollRect == null)
        {
            snapElapsed = -1f;
            return;
        }
        // A new drag takes the pages from the snap.
        if (scrollRect.IsDragging)
        {
            snapElapsed = -1f;
            return;
        }
        snapElapsed += Time.DeltaTime;
        float t = MathF.Min(1f, snapElapsed / PageSnapTime);
        scrollRect.StopMovement();
        bar.Value = snapFrom + (snapTo - snapFrom) * t;
        if (t >= 1f) snapElapsed = -1f;
    }
}
