using System.Text.Json;
using Haymaker.Engine;
using Haymaker.Game.Data;

namespace Haymaker.Game.Level;

/// <summary>
/// A short JSON account of where a run of the game stands (big level, arena, state, strikes left,
/// purse, keys, open screens), so a scripted run can be checked from outside the program.
/// </summary>
public static class GameSummary
{
    // A screen made from its template carries the copy's suffix; the summary names the screen.
    static string ScreenName(string node) =>
        node.EndsWith("(Clone)", StringComparison.Ordinal) ? node[..^"(Clone)".Length] : node;

    static void CountCollected(GameControl gc, out int coins, out int keys, out int diamonds)
    {
        coins = keys = diamonds = 0;
        var arena = gc.currentPrefab?.Find("Level_" + gc.gameData.Level);
        if (arena == null) return;
        foreach (var prop in arena.GetComponentsInChildren<RewardProp>(includeInactive: true))
        {
            if (prop.Node.ActiveSelf) continue;
            if (prop.rewardType == RewardType.Coin) coins++;
            else if (prop.rewardType == RewardType.Key) keys++;
            else diamonds++;
        }
    }

    /// <summary>The summary of <paramref name="scene"/>; a scene without the level controller gives only its name.</summary>
    public static string Write(Scene scene)
    {
        var previous = Scene.Active;
        Scene.Active = scene;
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteString("scene", scene.Name);
                var gc = scene.FindAnyActive<GameControl>();
                if (gc != null)
                {
                    var data = GameDataManager.Instance;
                    var rig = PlayerControl.Instance;
                    bool rigHere = rig != null && !rig.IsDestroyed && rig.Node.Scene == scene;
                    w.WriteNumber("bigLevel", data.player.bigLevel);
                    w.WriteNumber("level", gc.gameData.Level);
                    w.WriteString("gameState", gc.gameState.ToString());
                    w.WriteBoolean("Bingo", gc.gameData.Bingo);
                    w.WriteBoolean("TapToStart", gc.gameData.TapToStart);
                    if (rigHere) w.WriteNumber("chance", rig!.chance);
                    else w.WriteNull("chance");
                    w.WriteNumber("coin", data.player.coin);
                    w.WriteNumber("diamond", data.player.diamond);
                    w.WriteNumber("KeyCount", gc.gameData.KeyCount);
                    w.WriteNumber("keysInLevel", gc.gameData.Keys.Count);
                    // What the glove has picked up in the arena in play (hidden reward props), and whether it is a reward arena.
                    CountCollected(gc, out int coins, out int keys, out int diamonds);
                    w.WriteNumber("arenaCoins", coins);
                    w.WriteNumber("arenaDiamonds", diamonds);
                    w.WriteNumber("arenaKeys", keys);
                    w.WriteBoolean("IsRewardLevel", gc.gameData.RewardLevel);
                    w.WriteNumber("loadLevelCount", gc.loadLevelCount);
                    w.WriteNumber("fieldOfView", MathF.Round((gc.lumisk?.FieldOfView ?? 0f) * 100f) / 100f);
                    w.WriteStartArray("screens");
                    var panel = gc.panelParent;
                    if (panel != null)
                        foreach (var child in panel.Children)
                            if (child.ActiveSelf) w.WriteStringValue(ScreenName(child.Name));
                    w.WriteEndArray();
                    // The chest room spends the level's keys: what is left to open while it is up.
                    bool chestRoom = false;
                    if (panel != null)
                        foreach (var child in panel.Children)
                            if (child.ActiveSelf && ScreenName(child.Name) == "BoxUI") chestRoom = true;
                    if (chestRoom) w.WriteNumber("chestKeysLeft", gc.gameData.KeyCount);
                    else w.WriteNull("chestKeysLeft");
                }
                w.WriteEndObject();
            }
            return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
        }
        finally
        {
            Scene.Active = previous;
        }
    }
}
