/*
 * Checks which emoji bubble a character shows, for how long, and when the tip arrow appears, by
 * placing characters in a CharacterWorld, posting level messages and running frames. The emoji
 * tests compare through two helpers: NamesOf gathers the names the loaded table permits for a
 * kind, and Showing reads the bubble over a character, so a check holds whichever emoji was
 * picked. Messages and newly placed characters get a few frames before their effects are read.
 * Durations are bracketed by one look shortly before the expected end and one shortly after.
 */
using System.Numerics;
using FrameWork;
using Haymaker.Engine;
using Xunit;

namespace Haymaker.Tests.Game.Level;

public class EmojiTests
{
    // The emoji names the table allows for a kind of moment.
    static HashSet<string> NamesOf(LoadEmojiType kind)
    {
        // The tests here call this only after creating their CharacterWorld; keep that order, as
        // it reads the shared game data.
        var data = GameDataManager.Instance;
        var set = new HashSet<string>();
        // The enum's number is the index into typeEmojis, so the two orders must agree. The path
        // goes in front because the tag on a shown bubble carries it too.
        foreach (int id in data.typeEmojiManager.typeEmojis[(int)kind].EmojiId)
            set.Add(ConstManager.EMOJIS_PATH + TableManager.FindNameById(id));
        return set;
    }

    /// <summary>
    /// Gives "" when no bubble is up. More than one bubble fails the test here, so each call also
    /// checks that an older bubble was cleared away.
    /// </summary>
    static string Showing(TargetDefine t)
    {
        var shown = CharacterWorld.Shown(t);
        Assert.InRange(shown.Count, 0, 1);
        return shown.Count == 0 ? "" : shown[0].GetComponent<tag>()!.name;
    }

    [Fact]
    public void Every_emoji_of_the_table_has_a_drawn_bubble()
    {
        using var w = new CharacterWorld();
        foreach (var e in GameDataManager.Instance.emojiManager.emojis)
        {
            var template = Resources.Load<Node>(ConstManager.EMOJIS_PATH + e.Name);
            Assert.NotNull(template);
            var bubble = Node.Instantiate(template!).GetComponent<EmojiBubble>()!;
            Assert.Contains(bubble.face, EmojiBubble.Faces);
            Assert.True(bubble.PartCount >= 7, e.Name);
        }
        // Loading and copying may log an error without throwing, so the log is checked as well.
        Assert.Empty(w.Data.Log.Errors);
    }

    [Fact]
    public void Entering_a_sub_level_shows_an_enter_emoji_for_six_seconds_on_its_characters_only()
    {
        using var w = new CharacterWorld();
        var standing = w.Man(new Vector3(0, 0, 3));
        var down = w.Man(new Vector3(3, 0, 3));
        // Stands at the same spot as the first character but in the other sub-level, so only the
        // sub-level can explain a different result.
        var elsewhere = w.Man(new Vector3(0, 0, 3), sub: w.Sub2);
        w.Frames(3);
        // Downed before the refresh, to show that a fallen character still gets the enter emoji.
        down.HitByEnemy();
        w.Post("RefreshLevel");
        w.Frames(2);

        var enter = NamesOf(LoadEmojiType.EnterLevel);
        Assert.Contains(Showing(standing), enter);
        Assert.Contains(Showing(down), enter);
        Assert.Equal("", Showing(elsewhere));

        // The two frames and 5.8 s stay below six seconds; the next 0.4 s carries the clock past
        // them.
        w.Seconds(5.8f);
        Assert.NotEqual("", Showing(standing));
        w.Seconds(0.4f);
        Assert.Equal("", Showing(standing));
    }

    [Fact]
    public void A_struck_person_shows_a_hit_emoji_for_four_seconds_and_a_new_one_replaces_the_old_at_once()
    {
        using var w = new CharacterWorld();
        var man = w.Man(new Vector3(0, 0, 3));
        w.Frames(3);
        // Gives the man a six-second emoji first, so that the hit finds one still showing. Its
        // node is kept to tell the old bubble from the new.
        man.LoadEmoji(LoadEmojiType.EnterLevel, 6f);
        var first = CharacterWorld.Shown(man).Single();
        w.Frames(2);
        man.HitByPlayer();
        var shown = CharacterWorld.Shown(man);
        Assert.Single(shown);
        Assert.NotSame(first, shown[0]);
        // The old bubble must already be inactive although no frame has run since the hit.
        Assert.False(first.ActiveSelf);
        Assert.Contains(shown[0].GetComponent<tag>()!.name, NamesOf(LoadEmojiType.BeHit));
        w.Seconds(3.9f);
        Assert.NotEqual("", Showing(man));
        w.Seconds(0.2f);
        Assert.Equal("", Showing(man));
    }

    /// <summary>
    /// A null kind stands for no emoji: on a reward level nothing shows, whether the goal was hit
    /// or not.
    /// </summary>
    [Theory]
    [InlineData(true, false, LoadEmojiType.Win)]
    [InlineData(false, false, LoadEmojiType.Fail)]
    [InlineData(true, true, null)]
    [InlineData(false, true, null)]
    public void As_the_glove_comes_back_standing_characters_cheer_or_mock(bool bingo, bool reward, LoadEmojiType? expected)
    {
        using var w = new CharacterWorld();
        var standing = w.Man(new Vector3(0, 0, 3));
        var down = w.Man(new Vector3(3, 0, 3));
        w.Frames(3);
        down.HitByEnemy();
        // Both flags are set before the message goes out, since they decide which emoji its
        // handling brings up.
        w.GameData.Bingo = bingo;
        w.GameData.RewardLevel = reward;
        w.Post("PrepareBackFist");
        w.Frames(2);

        if (expected is { } kind) Assert.Contains(Showing(standing), NamesOf(kind));
        else Assert.Equal("", Showing(standing));
        Assert.Equal("", Showing(down));
        if (expected == null) return;
        w.Seconds(3.9f);
        Assert.NotEqual("", Showing(standing));
        w.Seconds(0.2f); // four seconds
        Assert.Equal("", Showing(standing));
    }

    [Fact]
    public void The_tip_arrow_bobs_and_spins_over_characters_of_the_sub_level_in_play_and_goes_when_struck()
    {
        using var w = new CharacterWorld();
        var goal = w.Man(new Vector3(0, 0, 3), goal: true);
        var plain = w.Man(new Vector3(3, 0, 3));
        var elsewhere = w.Man(new Vector3(0, 0, 3), sub: w.Sub2);
        // Links the arrow by hand for two characters and leaves the third without, before the
        // first frames run.
        foreach (var t in new[] { goal, elsewhere }) t.arrow = t.Node.Find("ArrowHolder/Arrow");
        w.Frames(3);
        Assert.False(goal.arrow!.ActiveSelf);
        // Resting height, read while the arrow is still hidden; the later heights are measured
        // from it.
        float rest = goal.arrow.LocalPosition.Y;

        w.Post("ShowTargetHand");
        w.Frames(2);
        Assert.True(goal.arrow.ActiveSelf);
        Assert.False(elsewhere.arrow!.ActiveSelf);
        Assert.Null(plain.arrow); // a copy shows no tip unless the level links its arrow
        Assert.False(plain.Node.Find("ArrowHolder/Arrow")!.ActiveSelf);

        float top = float.MinValue;
        var yaws = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            w.Frames(1);
            top = MathF.Max(top, goal.arrow.LocalPosition.Y);
            // Sorts the yaw into sectors of 45 degrees: 100 gives 2, and a whole turn from 0 to
            // 360 gives 0 to 7, hence the eight expected below.
            yaws.Add((int)(goal.arrow.EulerAngles.Y / 45f));
        }
        // The lower bound allows for frames that fall just beside the highest point.
        Assert.InRange(top - rest, 2.3f, 2.51f); // up by height 2.5 (local units) in 0.6 s
        Assert.Equal(8, yaws.Count); // a full turn each second

        // shown again: it bobs from the same place, not from wherever it was
        w.Post("ShowTargetHand");
        w.Frames(2);
        Assert.InRange(goal.arrow.LocalPosition.Y - rest, 0f, 0.5f);

        // No frame runs between the strike and the check, so the arrow has to be hidden within the
        // call itself.
        goal.HitByPlayer();
        Assert.False(goal.arrow.ActiveSelf);
    }
}
