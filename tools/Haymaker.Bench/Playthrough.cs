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
        using var way = new Way(big);
        for (int k = 0; k < strikes.Count; k++)
        {
            if (!way.Reach(k + 1)) return;
            won[k] = way.Strike(strikes[k]);
            if (!won[k]) return;
        }
    }

    /// <summary>One run of a big level from its start, played arena by arena.</summary>
    public sealed class Way : IDisposable
    {
        readonly ArenaShot.Run run;
        readonly GameControl gc;
        readonly PointerInput pointer;
        readonly Vector2 scale;

        public Way(int big)
        {
            // only the start tap is scripted; the strikes follow the game, arena by arena
            string start = $"wait {ArenaShot.MenuSeconds}\ntap {ArenaShot.StartTapX} {ArenaShot.StartTapY}\n";
            run = new ArenaShot.Run(big, 1, start);
            gc = GameControl.Instance;
            pointer = run.Scene.Pointer;
            scale = new Vector2(run.Scene.Screen.Width / PointerScript.ReferenceWidth, run.Scene.Screen.Height / PointerScript.ReferenceHeight);
        }

        void Frame(int n = 1)
        {
            for (int i = 0; i < n; i++) run.Loop.RunFrame();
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

        /// <summary>Plays on until arena <paramref name="level"/> lets the player aim; false if it never does (the arena before was not won after all).</summary>
        public bool Reach(int level) =>
            Until(() => gc.gameData.Level == level && gc.gameState == GameState.Play && PlayerControl.Instance is { stop: false }, 10f);

        /// <summary>
        /// Strikes in the arena reached, and plays on until it ends; whether it was won. A mere try
        /// (<paramref name="tryOnly"/>, played in a child that ends with it) stops once it has lost, where
        /// the glove turns for home without a win and nothing else can win it, and once it has won (see <see cref="ArenaShot.PlayOut"/>).
        /// <paramref name="waited"/>: the strike's wait was played already (see <see cref="Wait"/>).
        /// </summary>
        public bool Strike(Strike strike, bool tryOnly = false, bool waited = false)
        {
            var home = new ArenaShot.HomewardWatch();
            if (!waited) Wait(strike.Wait);
            // A reward arena gives three strikes and ends after the last: strike again while the rig
            // has strikes left and the arena goes on.
            while (true)
            {
                var at = new Vector2(ArenaShot.PressX, ArenaShot.PressY);
                pointer.Press(at * scale);
                Frame();
                var to = at + new Vector2(strike.Dx, 0f);
                int drag = (int)MathF.Round(ArenaShot.DragSeconds * 60f);
                for (int i = 1; i <= drag; i++)
                {
                    pointer.MoveTo(Vector2.Lerp(at, to, i / (float)drag) * scale);
                    Frame();
                }
                Frame((int)MathF.Round(ArenaShot.HoldSeconds * 60f));
                pointer.Release(to * scale);
                Frame();
                if (!Until(() => PlayerControl.Instance is { punch.canPunch: false } || gc.gameState == GameState.End, 2f)) return false;
                bool lost = false;
                // a try is won at the hit: nothing takes a win back, so its arena need not be played out
                if (!Until(() => gc.gameState == GameState.End || (tryOnly && gc.gameData.Bingo) || ReadyAgain() || (lost = tryOnly && home.Lost(run.Scene)), ArenaShot.OutcomeSeconds)) return false;
                if (tryOnly && gc.gameData.Bingo) return true;
                if (lost) return false;
                if (gc.gameState == GameState.End) break;
            }
            return gc.gameData.Bingo;
        }

        /// <summary>Plays the frames a strike waits <paramref name="seconds"/> before its press.</summary>
        public void Wait(float seconds) => Frame((int)MathF.Round(seconds * 60f));

        public void Dispose() => run.Dispose();
    }
}
