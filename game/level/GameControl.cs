using System.Collections;
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using FrameWork;
using Haymaker.Game.Data;
using Haymaker.Game.Services;

namespace Haymaker.Game.Level;

/// <summary>The game's entry point and owner of the current level: states, sub-levels, big levels, camera zoom.</summary>
public class GameControl : SingletonMono<GameControl>
{
    public const string BIG_LEVEL_PATH = "Prefabs/Level/BigLevel_";
    public const string PLAYER_PATH = "Prefabs/Fight/Player";
    public const string PLAYER_POS = "PlayerPos_";
    /// <summary>Field of view of the play view; the menu view is whatever the camera starts with.</summary>
    public const float PLAY_FIELD_VIEW = 70f;

    public GameData gameData = new();

    /// <summary>
    /// Enter, Play, Pause or End. While a screen holds the level paused (<see cref="HoldPause"/>) it
    /// reads Pause whatever the flow sets; what the flow sets meanwhile is kept and comes back when the
    /// screen lets go, so nothing behind the screen starts playing.
    /// </summary>
    public GameState gameState
    {
        get => state;
        set
        {
            if (pauseHeld) stateBehindPause = value;
            else state = value;
        }
    }

    [NonSerializedField] GameState state;
    [NonSerializedField] bool pauseHeld;
    [NonSerializedField] GameState stateBehindPause;

    /// <summary>A screen that pauses the level (the settings) is open.</summary>
    public bool PauseHeld => pauseHeld;

    /// <summary>Pauses the level until <see cref="ReleasePause"/>; holding it twice is holding it once.</summary>
    public void HoldPause()
    {
        if (pauseHeld) return;
        stateBehindPause = state;
        state = GameState.Pause;
        pauseHeld = true;
    }

    /// <summary>Lets the level go on in the state the flow left it in while paused. False when nothing held it.</summary>
    public bool ReleasePause()
    {
        if (!pauseHeld) return false;
        pauseHeld = false;
        state = stateBehindPause;
        return true;
    }
    public Node? player;
    public Node? enemy;
    public Node? playerPos;
    public Node? enemyPos;
    public Node? panelParent;
    public Node? envs;
    public FollowCamera? lumisk;
    public Node? effectParents;
    public SpriteAtlas? commonAtlas;
    public SpriteAtlas? commonBigAtlas;
    public ParticleSystem? winEffect;
    public ParticleSystem? snowEffect;
    public Material? coinMaterial;
    public Material? keyMaterial;
    public Image? skinImg;
    public Node? particle;
    public Node? mask;
    public Node? showSkinAmin;
    public float skinAminSpeed = 1f;
    public float time;
    public int loadLevelCount;
    public float levelLength = 150f;
    public Node? currentPrefab;
    public float fieldView;
    public float shotTime = 1.5f;
    public int[] snowLevel = { 3, 6, 9, 14, 19, 20, 25, 26 };
    /// <summary>The arena the level opens at when the game starts (a run begun elsewhere on purpose).</summary>
    public int startLevel = 1;

    readonly List<ILevelReward> rewardScratch = new();

    protected override void Awake()
    {
        // Key rewards are counted on this level's record.
        var data = gameData;
        GameDataManager.LevelData = () => data;
    }

    protected override void Start()
    {
        Log.Enabled = false;
        envs = Scene!.Find("Envs");
        panelParent = Scene.Find("PanelParent");
        Net_http.ReportStart();
        if (lumisk != null) fieldView = lumisk.FieldOfView;
        InitData();
    }

    void InitData()
    {
        GameSystem.Instance.ResetData();
        OpenScreen(ConstManager.MENU_UI_PATH);
        OpenScreen(ConstManager.MAIN_UI_PATH);
        var data = GameDataManager.Instance;
        Scene!.Time.TargetFrameRate = 60;

        if (GameDataManager.get_object_res(PLAYER_PATH) is Node rig)
        {
            player = Node.Instantiate(rig);
            if (lumisk != null)
            {
                lumisk.Follow = player;
                lumisk.LookAt = player;
                lumisk.Snap();
            }
        }
        else
        {
            // The flow still runs without a rig (levels can be looked at); nothing strikes then.
            Log.Error("the player rig " + PLAYER_PATH + " could not be made");
        }

        RefreshLevel(RefreshLevelType.Enter, Math.Max(1, startLevel));

        if (string.IsNullOrEmpty(data.player.registerTime))
        {
            data.player.registerTime = GameSystem.Instance.GetData();
            data.SaveJson();
        }
        else if (data.signData.SignDay <= 6 && !data.signData.SignToday)
        {
            OpenScreen(ConstManager.SIGN_UI_PATH);
        }
    }

    Node? OpenScreen(string name) => panelParent != null ? GameSystem.Instance.OpenUi(panelParent, name) : null;

    /// <summary>
    /// Opens a screen the flow waits on. One that cannot be opened (missing from this build, or
    /// broken) must not strand the player: it is logged and the flow goes on as if it had closed.
    /// </summary>
    public Node? OpenFlowScreen(string name)
    {
        var screen = OpenScreen(name);
        if (screen != null) return screen;
        Log.Error($"screen \"{name}\" could not be opened; going on as if it had closed");
        GoOnAfter(name);
        return null;
    }

    // What closing each screen of the flow leads to.
    void GoOnAfter(string name)
    {
        switch (name)
        {
            case ConstManager.MENU_UI_PATH:
                // No menu to tap: start as its tap would.
                if (!gameData.TapToStart && !GameDataManager.Instance.player.passLast) ZoomIn();
                break;
            case ConstManager.END_UI_PATH:
                gameState = GameState.Play;
                if (!gameData.Bingo) RefreshLevel(RefreshLevelType.Restart, 1);
                else if (gameData.KeyCount > 0) OpenFlowScreen(ConstManager.BOX_UI_PATH);
                else if (IfOpenRate()) OpenFlowScreen(ConstManager.RATE_UI_PATH);
                else RefreshLevel(RefreshLevelType.NextBig, 1);
                break;
            case ConstManager.BOX_UI_PATH:
                OffKeyHighLight();
                if (IfOpenRate()) OpenFlowScreen(ConstManager.RATE_UI_PATH);
                else RefreshLevel(RefreshLevelType.NextBig, 1);
                break;
            case ConstManager.RATE_UI_PATH:
                RefreshLevel(RefreshLevelType.NextBig, 1);
                break;
        }
    }

    /// <summary>The rig's controller when the rig of this scene is up; null before it is made.</summary>
    static PlayerControl? Rig
    {
        get
        {
            var pc = PlayerControl.Instance;
            return pc != null && !pc.IsDestroyed && pc.Node.Scene == Scene.Active ? pc : null;
        }
    }

    static void SetRigStop(bool stop)
    {
        var rig = Rig;
        if (rig != null) rig.stop = stop;
    }

    // ---------------------------------------------------------------- the per-frame guide timer

    protected override void Update()
    {
        if (gameState != GameState.Play) return;
        gameData.UnOperateTime += Scene!.Time.DeltaTime;
        if (gameData.UnOperateTime > ConstManager.Guide_UnoperateTime)
        {
            gameData.UnOperateTime = 0f;
            Post("Guide");
        }
    }

    // ---------------------------------------------------------------- levels

    /// <summary>Sets up a sub-level: enters, restarts, continues, moves on, or advances the big level.</summary>
    public void RefreshLevel(RefreshLevelType _type, int _level)
    {
        // Whatever an arena's end had scheduled belongs to the level as it was: a restart or a
        // continue in between must not be followed by that arena's move on or end screen.
        flowVersion++;
        // Until the menu's tap has started play, the level waits in Enter whatever moved it on (Home
        // tapped while the glove flew, then the arena ended): in Play the menu would never start it.
        gameState = _type == RefreshLevelType.Enter || !gameData.TapToStart ? GameState.Enter : GameState.Play;
        gameData.Bingo = false;
        gameData.RewardLevel = false;
        var data = GameDataManager.Instance;

        switch (_type)
        {
            case RefreshLevelType.Enter:
                gameData.KeyCount = 0;
                gameData.TempKeyCount = 0;
                InitLevel(_level);
                break;
            case RefreshLevelType.Restart:
                gameData.KeyCount = 0;
                gameData.TempKeyCount = 0;
                InitLevel(_level);
                data.player.ContinuePass = 0;
                data.SaveJson();
                break;
            case RefreshLevelType.Continue:
                if (gameData.TempKeyCount != 0)
                {
                    gameData.KeyCount -= gameData.TempKeyCount;
                    gameData.TempKeyCount = 0;
                    Post("GetKey");
                }
                InitLevel(_level);
                break;
            case RefreshLevelType.Next:
                gameData.TempKeyCount = 0;
                gameData.Level += 1;
                ShowTargetHand();
                break;
            case RefreshLevelType.NextBig:
                if (data.player.bigLevel < ConstManager.All_Level_Count)
                {
                    data.player.ContinuePass += 1;
                    var trophies = data.player.trophyData;
                    if (trophies.Count > 0 && trophies[0].value < data.player.ContinuePass)
                    {
                        var ids = TableManager.FindAllTrophyDataByType(2);
                        if (ids != null)
                            foreach (int id in ids) trophies[id].value = data.player.ContinuePass;
                    }
                    data.ModifyInfo(0, 1, 0);
                    loadLevelCount += 1;
                }
                else
                {
                    data.player.passLast = true;
                    data.SaveJson();
                    gameData.TapToStart = false;
                    gameState = GameState.Enter;
                    OpenFlowScreen(ConstManager.MENU_UI_PATH);
                }
                gameData.KeyCount = 0;
                gameData.TempKeyCount = 0;
                InitLevel(_level);
                ShowTargetHand();
                break;
            default:
                Log.Error("类型错误");
                return;
        }

        Post("RefreshLevel", (int)_type);
        Snow();

        int big = data.player.bigLevel;
        if (gameData.TapToStart && big == 1)
        {
            if (gameData.Level == 1) Post("Guide");
            else if (gameData.Level == 2) Post("GuideDelay");
        }

        playerPos = FindMarker(big, gameData.Level);
        if (player != null && playerPos != null) player.Position = playerPos.Position;
        FocusPhysics();

        if (gameData.TapToStart) DelayedTask.Run(1.5f, _ => SetRigStop(false));
    }

    // Only the arena in play (what stands within reach of its middle) has its figures' limbs followed
    // by the physics step: the other arenas idle 26 units apart and more. Their people walk on all the
    // same; only their bodies rest until the player comes. An arena's props and people stand up to
    // about ten units ahead of its start, where the fighter is.
    public const float ArenaMiddle = 5f, ArenaReach = 14f;

    void FocusPhysics()
    {
        var physics = Scene?.GetSystem<PhysicsWorld>();
        if (physics == null) return;
        physics.KinematicFocus = currentPrefab?.Find("Level_" + gameData.Level)?.Position + new Vector3(0f, 0f, ArenaMiddle);
        physics.KinematicFocusRadius = ArenaReach;
    }

    // The marker of the big level just loaded: the one being destroyed may still carry the same name
    // until the frame ends, so look inside the current copy first.
    Node? FindMarker(int big, int level)
    {
        string name = PLAYER_POS + big + "_" + level;
        return currentPrefab?.FindDeep(name, includeInactive: false) ?? Scene!.Find(name);
    }

    /// <summary>Sets the sub-level, reloads the big level and collects its keys shortly after.</summary>
    public void InitLevel(int _level)
    {
        gameData.Level = _level;
        LoadLevel();
        DelayedTask.Run(0.01f, _ => GetAllKeys());
    }

    /// <summary>(Re)makes the current big level under "Envs", 150 units further per big level advanced in this run.</summary>
    public void LoadLevel()
    {
        if (currentPrefab != null) Node.Destroy(currentPrefab);
        currentPrefab = null;
        string path = BIG_LEVEL_PATH + GameDataManager.Instance.player.bigLevel;
        if (GameDataManager.get_object_res(path) is not Node template) return; // a content error, logged
        var at = new Vector3(0f, 0f, 1f) * levelLength * loadLevelCount;
        currentPrefab = Node.Instantiate(template, at, Quaternion.Identity, envs);
    }

    /// <summary>Fills the level's key list with the key props present now.</summary>
    public void GetAllKeys()
    {
        gameData.Keys.Clear();
        rewardScratch.Clear();
        Scene?.FindAllActive(rewardScratch);
        // Only the copy just loaded: the one it replaced may still stand until the frame ends.
        foreach (var r in rewardScratch)
            if (r.RewardKind == RewardType.Key && r is Component c && (currentPrefab == null || c.Node.IsChildOf(currentPrefab)))
                gameData.Keys.Add(c);
        rewardScratch.Clear();
    }

    // Counts the level's refreshes, so a delayed step of an arena's end can tell the level moved on without it.
    int flowVersion;

    /// <summary>Ends the sub-level once the fist is back and no strike is left: next arena on a win, else the end screen.</summary>
    public void OneLevelEnd()
    {
        gameState = GameState.End;
        gameData.UnOperateTime = 0f;
        Net_http.CountArena(gameData.Bingo);
        if (gameData.LevelCoin > 0) gameData.LevelCoin = 0;
        if (gameData.LevelDiamond > 0) gameData.LevelDiamond = 0;
        GameDataManager.Instance.SaveJson();

        int version = flowVersion;
        if (gameData.Bingo)
        {
            int level = gameData.Level;
            DelayedTask.Run(2f, _ =>
            {
                if (version != flowVersion) return;
                if (level == ConstManager.levelCount)
                {
                    if (OpenFlowScreen(ConstManager.END_UI_PATH) == null) return;
                    Post("OneLevelEnd");
                    PlayWinEffect();
                }
                else
                {
                    RefreshLevel(RefreshLevelType.Next, 1);
                }
            });
        }
        else
        {
            DelayedTask.Run(1.5f, _ =>
            {
                if (version != flowVersion) return;
                if (OpenFlowScreen(ConstManager.END_UI_PATH) != null) Post("OneLevelEnd");
            });
        }
    }

    /// <summary>Turns the sub-level into a reward level: three strikes, and it cannot be lost.</summary>
    public void SetRewardLevel()
    {
        gameData.RewardLevel = true;
        var rig = Rig;
        if (rig != null) rig.chance = 3;
        gameData.Bingo = true;
        Post("IsRewardLevel");
    }

    /// <summary>Points at the goal on the tutorial arenas while playing.</summary>
    public void ShowTargetHand()
    {
        if (gameState != GameState.Play) return;
        int big = GameDataManager.Instance.player.bigLevel;
        int level = gameData.Level;
        if ((big == 1 && (level == 1 || level == 2)) || (big == 2 && level == 1))
            Post("ShowTargetHand");
    }

    /// <summary>Whether the rating screen follows this win.</summary>
    public bool IfOpenRate()
    {
        var p = GameDataManager.Instance.player;
        return !p.hasRate && (p.bigLevel == 2 || p.bigLevel == 22) && gameData.Bingo;
    }

    // ---------------------------------------------------------------- camera

    /// <summary>Zooms from the menu view to the play view over <see cref="shotTime"/>, then starts play.</summary>
    public void ZoomIn()
    {
        time = 0f;
        StartRoutine(Zoom(fieldView - PLAY_FIELD_VIEW, -1f, ZoomedIn));
    }

    /// <summary>Back to the menu view and the start menu; only once play was started.</summary>
    public void ZoomOut()
    {
        if (!gameData.TapToStart) return;
        SetRigStop(true);
        time = 0f;
        gameState = GameState.Pause;
        gameData.TapToStart = false;
        StartRoutine(Zoom(fieldView - PLAY_FIELD_VIEW, 1f, ZoomedOut));
    }

    IEnumerator Zoom(float distance, float sign, Action done)
    {
        while (time < shotTime)
        {
            float dt = Scene!.Time.DeltaTime;
            time += dt;
            if (lumisk != null) lumisk.FieldOfView += sign * distance * dt / shotTime;
            yield return null;
        }
        done();
    }

    void ZoomedIn()
    {
        gameData.TapToStart = true;
        // Started from the menu after the arena had already ended behind it (Home tapped while the
        // glove flew): the move on or the end screen that is due takes it from here.
        if (gameState == GameState.End) return;
        SetRigStop(false);
        gameState = GameState.Play;
        if (GameDataManager.Instance.player.bigLevel == 1) Post("Guide");
        ShowTargetHand();
    }

    void ZoomedOut()
    {
        // An arena that ended while the camera drew back stays ended: the menu's tap works in End too.
        if (gameState != GameState.End) gameState = GameState.Enter;
        OpenFlowScreen(ConstManager.MENU_UI_PATH);
    }

    // ---------------------------------------------------------------- presentation

    /// <summary>The big-level win particles, for 5 s.</summary>
    public void PlayWinEffect()
    {
        if (winEffect == null) return;
        var fx = winEffect;
        fx.Node.SetActive(true);
        fx.Play();
        DelayedTask.Run(5f, _ => { if (!fx.IsDestroyed) fx.Node.SetActive(false); });
    }

    /// <summary>Snow on the snowy big levels, off elsewhere.</summary>
    public void Snow()
    {
        if (snowEffect == null) return;
        if (Array.IndexOf(snowLevel, GameDataManager.Instance.player.bigLevel) >= 0)
        {
            snowEffect.Node.SetActive(true);
            snowEffect.Play();
        }
        else if (snowEffect.IsPlaying)
        {
            snowEffect.Stop();
            snowEffect.Node.SetActive(false);
        }
    }

    /// <summary>Shows a won skin's picture growing in over dimmed, touch-blocked screens, then hides it all.</summary>
    public void ShowSkin(string _imgName)
    {
        if (skinImg == null) return;
        var blocker = skinImg.Node.Parent?.GetComponent<Image>();
        if (blocker != null) blocker.RaycastTarget = true;

        skinImg.Sprite = commonBigAtlas?.GetSprite(_imgName);
        skinImg.SetNativeSize();
        skinImg.Node.LocalScale = Vector3.Zero;

        if (showSkinAmin != null)
        {
            showSkinAmin.SetActive(true);
            var anim = showSkinAmin.GetComponent<Animator>();
            if (anim != null)
            {
                anim.Speed = skinAminSpeed;
                anim.Play("SkinAppar");
            }
        }
        skinImg.Node.SetActive(true);
        mask?.SetActive(true);
        particle?.SetActive(true);

        var img = skinImg;
        Sequence? seq = null;
        seq = Tween.Sequence()
            .Append(img.Node.ScaleTo(1f, 0.5f).SetEase(EaseType.Linear))
            .AppendInterval(1f / skinAminSpeed + 1f)
            .AppendCallback(() =>
            {
                showSkinAmin?.SetActive(false);
                img.Node.SetActive(false);
                particle?.SetActive(false);
                mask?.SetActive(false);
                if (blocker != null) blocker.RaycastTarget = false;
                seq?.Kill();
            });
    }

    public void OnHighLight() { if (coinMaterial != null) coinMaterial.RenderQueue = 4000; }
    public void OffHighLight() { if (coinMaterial != null) coinMaterial.RenderQueue = 3000; }
    public void OnKeyHighLight() { if (keyMaterial != null) keyMaterial.RenderQueue = 4000; }
    public void OffKeyHighLight() { if (keyMaterial != null) keyMaterial.RenderQueue = 3000; }

    static void Post(string type, int site = 0)
    {
        var m = new s_message { m_type = type, m_site = site };
        MessageCenter.Instance?.add_message(m);
    }
}
