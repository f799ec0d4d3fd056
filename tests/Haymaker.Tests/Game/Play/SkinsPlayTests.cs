/*
 * Plays the glove and fighter shop through a booted GameHarness: open SkinsUI from the menu, tap
 * cells and buttons, step frames, then read the profile, the rig and the store. Cells and Cell
 * look the grid up by skin id, so a test does not depend on where a cell stands on a page. After
 * each tap, frames are stepped before the result is asserted. What must outlast the screen is
 * checked through the KeyValueStore, either by its text or by booting a second harness on it.
 */
using Haymaker.Engine;
using Haymaker.Engine.UI;
using static Haymaker.Tests.Game.Play.EconomyPlay;

namespace Haymaker.Tests.Game.Play;

/// <summary>The skins screen in the real game: opened from the menu, browsed, bought from and worn, across restarts.</summary>
public class SkinsPlayTests
{
    static SkinsUI OpenSkins(GameHarness g) => OpenFromMenu<SkinsUI>(g, m => m.skinBtn);

    /// <summary>
    /// Reads the tree afresh on each call, page by page, so after a tab switch it lists the other
    /// kind; the id sequences asserted below rely on that order.
    /// </summary>
    static List<SkinItem> Cells(SkinsUI ui) => ui.pages.SelectMany(p => p.GetComponentsInChildren<SkinItem>()).ToList();

    /// <summary>
    /// Single throws when the id is not in the grid now shown: skin 10, for instance, is found only
    /// after the man tab was tapped.
    /// </summary>
    static SkinItem Cell(SkinsUI ui, int skinId) => Cells(ui).Single(c => c.skin!.Id == skinId);

    static string WornGlove(GameHarness g) => g.Rig!.rightFistSkin!.Name;

    [Fact]
    public void Buying_a_glove_with_exactly_its_price_wears_it_on_the_next_strike_and_after_a_restart()
    {
        var store = KeyValueStore.InMemory();
        using (var g = new GameHarness(store, screens: false))
        {
            var ui = OpenSkins(g);
            Assert.Equal(new[] { "MenuUI", "MainUI", "SkinsUI" }, g.OpenScreens());
            // Ids run across both kinds, so the gloves skip 1. Prefab numbers count within a kind:
            // skin 2 is the second glove and therefore Fist_1.
            Assert.Equal(new[] { 0, 2, 3, 4, 5, 6, 7, 8 }, Cells(ui).Select(c => c.skin!.Id));
            Assert.Contains("Fist_0", WornGlove(g));

            // The tabs rebuild the grid with the other kind, and back.
            Tap(g, ui.manMenu!);
            g.Seconds(0.2f);
            Assert.Equal(SkinType.Man, ui.skinType);
            Assert.Equal(new[] { 1, 9, 10, 11, 12, 13, 14, 15 }, Cells(ui).Select(c => c.skin!.Id));
            Assert.Equal(StrUtil.GetText("人物"), ui.titleText!.Content);
            Tap(g, ui.fistMenu!);
            g.Seconds(0.2f);
            Assert.Equal(SkinType.Fist, ui.skinType);

            // 500 is the whole price of skin 2, so the purchase must be allowed at equality and
            // leave 0.
            g.Profile.coin = 500;
            var blue = Cell(ui, 2);
            Assert.True(blue.Locked);
            Tap(g, blue);
            g.Step();
            Assert.Same(blue, ui.currentItem);
            Assert.True(ui.buyButton!.Node.ActiveSelf);
            Assert.Contains("Fist_0", WornGlove(g)); // selecting a locked glove wears nothing

            Tap(g, ui.buyButton);
            // One tap on buy pays, unlocks and wears; the cell is not tapped again.
            g.Seconds(0.3f);
            Assert.Equal(0, g.Profile.coin);
            Assert.True(g.Profile.skinData[2].get);
            Assert.False(blue.Locked);
            Assert.False(ui.buyButton.Node.ActiveSelf);
            Assert.Equal(2, g.Profile.currentFist);
            Assert.Contains("Fist_1", WornGlove(g));
            Assert.Contains("Fist_1", ui.model!.Name);

            Tap(g, ui.closeBtn!);
            g.Seconds(0.4f);
            Assert.False(ui.Node.ActiveSelf);

            // The next strike flies the new glove.
            g.StartPlay();
            g.Seconds(1.6f);
            g.Strike(2f);
            // Either hand may throw, so wait for whichever glove becomes active and read the name
            // from that one.
            Assert.True(g.Until(() => g.Rig!.rightFistSkin!.ActiveSelf || g.Rig.leftFistSkin!.ActiveSelf, 2f), "a glove flies out");
            Assert.Contains("Fist_1", (g.Rig!.rightFistSkin!.ActiveSelf ? g.Rig.rightFistSkin : g.Rig.leftFistSkin!).Name);
        }

        using (var again = new GameHarness(store, screens: false))
        {
            again.Seconds(0.3f);
            Assert.Equal(2, again.Profile.currentFist);
            Assert.True(again.Profile.skinData[2].get);
            Assert.Equal(0, again.Profile.coin);
            Assert.Contains("Fist_1", WornGlove(again));
        }
    }

    [Fact]
    public void Too_few_diamonds_shows_the_toast_and_changes_nothing()
    {
        using var g = new GameHarness(screens: false);
        var ui = OpenSkins(g);
        g.Profile.diamond = 49; // the dark glove costs 50
        // Taken after the diamonds were set in memory but not saved. A refused purchase that saved
        // anyway would write the 49 and break the equality at the end.
        var saved = g.Store.Get(GameDataManager.DataKey);
        var spy = Listen();
        var dark = Cell(ui, 6);
        Tap(g, dark);
        g.Step();
        Tap(g, ui.buyButton!);
        g.Step(2);

        var toast = Assert.Single(spy.Of("show_prompt_dialog_box"));
        Assert.Equal(StrUtil.GetText("钻石不足"), toast.m_string[0]);
        Assert.Equal(49, g.Profile.diamond);
        Assert.False(g.Profile.skinData[6].get);
        Assert.True(dark.Locked);
        Assert.Equal(0, g.Profile.currentFist);
        Assert.Equal(saved, g.Store.Get(GameDataManager.DataKey));
    }

    [Fact]
    public void A_worn_choice_is_kept_without_a_save_and_written_when_the_screen_closes()
    {
        var store = KeyValueStore.InMemory();
        using (var g = new GameHarness(store, screens: false))
        {
            // Owned beforehand, so the tap on its cell wears it without a purchase, which would
            // save.
            g.Profile.skinData[10].get = true;
            var ui = OpenSkins(g);
            Tap(g, ui.manMenu!);
            g.Seconds(0.2f);
            Tap(g, Cell(ui, 10));
            g.Seconds(0.3f);
            Assert.Equal(10, g.Profile.currentMan);
            // The worn model is found under one fixed name, so the shirt colour tells which
            // fighter it is. Skin 10 is third among the men (1, 9, 10), hence Man_2.
            Assert.Equal(ShirtOf(Resources.Load<Node>("Prefabs/Skins/People/Man_2")!), ShirtOf(g.Rig!.Node.Find(PlayerControl.MODEL_NAME)!));
            // The match needs the JSON's exact spacing; the same text found after closing proves
            // that this absence means something.
            Assert.DoesNotContain("\"currentMan\": 10", store.Get(GameDataManager.DataKey));

            Tap(g, ui.closeBtn!);
            g.Seconds(0.4f);
            Assert.Contains("\"currentMan\": 10", store.Get(GameDataManager.DataKey));
        }
    }

    static Color ShirtOf(Node fighter) => fighter.Find("Torso")!.GetComponent<MeshRenderer>()!.Material!.Color;

    [Fact]
    public void The_preview_turns_with_a_sideways_drag()
    {
        using var g = new GameHarness(screens: false);
        var ui = OpenSkins(g);
        var stage = ui.modelView!.Node.Parent!.GetComponent<RectTransform>()!;
        float before = ui.model!.LocalEulerAngles.Y;
        Swipe(g, stage, -100f);
        // 0.8 degrees a pixel; dragging left turns by positive angles.
        float turned = ui.model.LocalEulerAngles.Y - before;
        // -100 px at 0.8 gives 80 degrees at most. The modulo undoes a wrap past 360: from 350 to
        // 60 reads as -290 and becomes 70.
        Assert.InRange(((turned % 360) + 360) % 360, 60f, 80f);
        Assert.Equal(Vector3Zero, ui.startPos);
    }

    static readonly System.Numerics.Vector3 Vector3Zero = System.Numerics.Vector3.Zero;
}
