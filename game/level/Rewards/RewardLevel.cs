using Haymaker.Engine;
using FrameWork;
using Haymaker.Game.Data;

namespace Haymaker.Game.Level;

/// <summary>
/// A marker under a big level's root that turns one arena into a reward arena whenever it is entered:
/// won from its start, three strikes to collect what lies there. Its own name carries the arena
/// ("Reward_3"), its parent's the big level.
/// </summary>
public class RewardLevel : Component, IMessage
{
    public int bigLevel;
    public int littleLevel;

    [NonSerializedField] bool ready;

    // Registered and named as soon as the level copy exists, so the "RefreshLevel" of the very load
    // that made it (delivered on a later pass) already finds it.
    protected override void Awake()
    {
        Init();
        if (ready) MessageCenter.Instance?.add_handle(this);
    }

    protected override void OnDestroy()
    {
        if (MessageCenter.HasInstance) MessageCenter.Instance.remove_handle(this);
    }

    /// <summary>Reads the arena from its own name and the big level from its parent's; a marker without both never acts.</summary>
    public void Init()
    {
        ready = LevelNames.TryNumber(Node.Name, out littleLevel) & LevelNames.TryNumber(Node.Parent?.Name, out bigLevel);
        if (!ready) Log.Error("reward marker '" + Node.Name + "': no arena or big level number in its names");
    }

    public void message(s_message message)
    {
        if (!ready || message.m_type != "RefreshLevel") return;
        var control = GameControl.Instance;
        if (bigLevel == GameDataManager.Instance.player.bigLevel && littleLevel == control.gameData.Level)
            control.SetRewardLevel();
    }
}
