using System.Numerics;
using Haymaker.Desktop;
using Haymaker.Desktop.Scripting;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// A big level played from its start as a player plays it: the start tap, the zoom, then in each
/// arena, once the rig lets the player aim, a wait, a press, a drag, a hold and a release through the
/// pointer; a won arena moves on by the level flow's own move (2 s after the glove is back, aiming
/// 1.5 s later). The walkers of a later arena have been walking since the big level was loaded, so
/// this is how a strike found in an arena on its own fares when the player gets there.
/// </summary>
public static class Playthrough
{
    public readonly record struct Strike(float Dx, float Wait);

    /// <summary>Which arenas were won, in order, stopping at the first lost one (the rest stay false).</summary>
    public static bool[] Play(int big, IReadOnlyList<Strike> strikes)
    {
        var won = new bool[strikes.Count];
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try { PlayHere(big, strikes, won); }
            catch (Exception e) { failure = e; }
        }, ArenaShot.StackBytes) { IsBackground = true, Name = $"playthrough {big}" };
        t.Start();
        t.Join();
        if (failure != null) throw new InvalidOperationException($"big level {big}: {failure.Message}", failure);
        return won;
    }

    /// <summary><see cref="Play"/> on this thread (one that runs no other scene).</summary>
    public static bool[] PlayOnThisThread(int big, IReadOnlyList<Strike> strikes)
    {
        var won = new bool[strikes.Count];
        try { PlayHere(big, strikes, won); }
        catch (Exception e) { throw new InvalidOperationException($"big level {big}: {e.Message}", e); }
        return won;
    }

    static void PlayHere(int big, IReadOnlyList<Strike> strikes, bool[] won)
    {
        // only the start tap is scripted; the strikes follow the game, arena by arena
        string start = $"wait {ArenaShot.MenuSeconds}\ntap {ArenaShot.StartTapX} {ArenaShot.StartTapY}\n";
        using var run = new ArenaShot.Run(big, 1, start);
        var gc = GameControl.Instance;
        var pointer = run.Scene.Pointer;
        var scale = new Vector2(run.Scene.Screen.Width / PointerScript.ReferenceWidth, run.Scene.Screen.Height / PointerScript.ReferenceHeight);
        int frames = 0;
        void Frame(int n = 1)
        {
            for (int i = 0; i < n; i++) { run.Loop.RunFrame(); frames++; }
        }
        bool Until(Func<bool> done, float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                if (done()) return true;
                Frame();
            }
            return done();
        }

        bool ReadyAgain() => gc.gameData.RewardLevel && PlayerControl.Instance is { stop: false, chance: > 0 } rig && rig.punch.canPunch;

        for (int k = 0; k < strikes.Count; k++)
        {
            int level = k + 1;
            if (!Until(() => gc.gameData.Level == level && gc.gameState == GameState.Play && PlayerControl.Instance is { stop: false }, 10f))
                return; // never got there: the arena before was not won after all
            Frame((int)MathF.Round(strikes[k].Wait * 60f));
            // A reward arena gives three strikes and ends after the last: strike again while the rig
            // has strikes left and the arena goes on.
            while (true)
            {
                var at = new Vector2(ArenaShot.PressX, ArenaShot.PressY);
                pointer.Press(at * scale);
                Frame();
                var to = at + new Vector2(strikes[k].Dx, 0f);
                int drag = (int)MathF.Round(ArenaShot.DragSeconds * 60f);
                for (int i = 1; i <= drag; i++)
                {
                    pointer.MoveTo(Vector2.Lerp(at, to, i / (float)drag) * scale);
                    Frame();
                }
                Frame((int)MathF.Round(ArenaShot.HoldSeconds * 60f));
                pointer.Release(to * scale);
                Frame();
                if (!Until(() => PlayerControl.Instance is { punch.canPunch: false } || gc.gameState == GameState.End, 2f)) return;
                if (!Until(() => gc.gameState == GameState.End || ReadyAgain(), ArenaShot.OutcomeSeconds)) return;
                if (gc.gameState == GameState.End) break;
            }
            won[k] = gc.gameData.Bingo;
            if (!won[k]) return;
        }
    }
}
