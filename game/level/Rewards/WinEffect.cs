using Haymaker.Engine;
using FrameWork;
using Haymaker.Game.Data;

namespace Haymaker.Game.Level;

/// <summary>
/// A particle effect in an arena that plays as the winning strike of that arena starts back (on a
/// reward arena, the third). It sits directly under the arena node, which sits under the big level.
/// </summary>
public class WinEffect : Component, IMessage
{
    public int bigLevel;
    public int littleLevel;
    public ParticleSystem? winEffect;

    [NonSerializedField] bool ready;

    protected override void Awake()
    {
        Init();
        if (ready) MessageCenter.Instance?.add_handle(this);
    }

    protected override void OnDestroy()
    {
        if (MessageCenter.HasInstance) MessageCenter.Instance.remove_handle(this);
    }

    public void Init()
    {
        var arena = Node.Parent;
        ready = LevelNames.TryNumber(arena?.Name, out littleLevel) & LevelNames.TryNumber(arena?.Parent?.Name, out bigLevel);
        if (!ready) Log.Error("win effect '" + Node.Name + "': no arena or big level number in the names above it");
    }

    public void message(s_message message)
    {
        if (!ready || message.m_type != "PrepareBackFist") return;
        var rig = PlayerControl.Instance;
        if (GameControl.Instance.gameData.Bingo && rig != null && !rig.IsDestroyed && rig.chance <= 0) PlayEffect();
    }

    public void PlayEffect()
    {
        if (winEffect == null || winEffect.IsDestroyed) return;
        if (bigLevel != GameDataManager.Instance.player.bigLevel || littleLevel != GameControl.Instance.gameData.Level) return;
        winEffect.Node.SetActive(true);
        winEffect.Play();
    }
}
