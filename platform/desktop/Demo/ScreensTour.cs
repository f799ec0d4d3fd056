using Haymaker.Engine;

namespace Haymaker.Desktop.Demo;

/// <summary>
/// The game scene walked through its screens on a clock, for looking at them: the menu, the start
/// tap, a cheer over a reward arena's chances, two toasts, the settings in Chinese, then arena 5 won and the win panel.
/// A script only has to take pictures at the times listed in <see cref="Steps"/>.
/// </summary>
public static class ScreensTour
{
    public const string Name = "screens";

    /// <summary>Seconds from the start at which each step happens.</summary>
    public static readonly (float At, string What)[] Steps =
    {
        (1.5f, "tap"), (4.0f, "cheer"), (5.5f, "toasts"), (7.0f, "settings"), (7.6f, "chinese"),
        (9.0f, "close"), (9.6f, "english"), (10.0f, "win"),
    };

    public static Scene Build(RunContext? run = null)
    {
        var scene = GameScene.Build(run: run);
        new Node("ScreensTour").AddComponent<Tour>();
        return scene;
    }

    sealed class Tour : Component
    {
        float clock;
        int next;

        protected override void Update()
        {
            clock += Scene!.Time.UnscaledDeltaTime;
            while (next < Steps.Length && clock >= Steps[next].At) Do(Steps[next++].What);
        }

        static T? Screen<T>() where T : Component =>
            Scene.Active?.Find("PanelParent")?.GetComponentsInChildren<T>(includeInactive: true).FirstOrDefault();

        static void Do(string what)
        {
            var gc = GameControl.Instance;
            switch (what)
            {
                case "tap": Screen<MenuUI>()?.OnClickTap(); break;
                case "cheer":
                    // A cheer over a reward arena's three chances, one used.
                    foreach (var type in new[] { "ShowScreenText", "IsRewardLevel", "ReduceFistChance" })
                        FrameWork.MessageCenter.Instance.add_message(new FrameWork.s_message { m_type = type });
                    break;
                case "toasts":
                    GameSystem.Instance.show_prompt_dialog_box(StrUtil.GetText("金币不足"), -20);
                    GameSystem.Instance.show_prompt_dialog_box("+150", "coin", StrUtil.GetText("金币"), 200);
                    break;
                case "settings": Screen<MainUI>()?.OnClickSet(); break;
                case "chinese":
                    var set = Screen<SetUI>();
                    if (set?.chToggle != null) set.chToggle.IsOn = true;
                    break;
                case "close": Screen<SetUI>()?.ClickClose(); break;
                case "english":
                    GameDataManager.Instance.player.language = 2;
                    FrameWork.MessageCenter.Instance.add_message(new FrameWork.s_message { m_type = "ChangeLanguage" });
                    break;
                case "win":
                    while (gc.gameData.Level < ConstManager.levelCount) gc.RefreshLevel(RefreshLevelType.Next, 1);
                    gc.gameData.Bingo = true;
                    gc.OneLevelEnd();
                    break;
            }
        }
    }
}
