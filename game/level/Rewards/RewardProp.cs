using System.Numerics;
using Haymaker.Engine;
using FrameWork;
using Haymaker.Game.Data;

namespace Haymaker.Game.Level;

/// <summary>
/// A coin, diamond or key floating in an arena on the "RewardProp" layer: the glove collects it by
/// flying through it. Coins spin, diamonds bob; a collected prop stays hidden until the big level is
/// loaded again.
/// </summary>
public class RewardProp : Component, IPunchReward, ILevelReward
{
    public RewardType rewardType;
    /// <summary>Coins: degrees turned about the prop's own forward axis each physics step.</summary>
    public float speed;
    public Rigidbody? rig;
    public Sequence? seqGem;
    public bool openMove = true;
    public float upTime = 0.5f;
    public float upDistance = 0.5f;

    public RewardType RewardKind => rewardType;

    protected override void Awake()
    {
        if (rewardType == RewardType.Coin) rig = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        if (rewardType != RewardType.Diamond || !openMove) return;
        float y0 = Node.LocalPosition.Y;
        seqGem = Tween.Sequence();
        seqGem.Append(Node.LocalMoveY(y0 + upDistance, upTime));
        seqGem.Append(Node.LocalMoveY(y0, upTime));
        seqGem.SetEase(EaseType.Linear).SetLoops(-1, LoopType.Restart).SetLink(Node);
    }

    protected override void FixedUpdate()
    {
        if (rewardType == RewardType.Coin && speed != 0f) Node.Rotate(new Vector3(0f, 0f, speed));
    }

    protected override void OnDestroy() => seqGem?.Kill();

    public void OnHit()
    {
        // The sweep may meet the same prop again before it is gone from the world.
        if (!Node.ActiveSelf) return;
        Node.SetActive(false);
        var data = GameDataManager.Instance;
        data.AddReward(rewardType, 1);
        var level = GameControl.Instance.gameData;
        switch (rewardType)
        {
            case RewardType.Coin:
                SoundManager.instance?.PlayMulty("coin", 1f);
                level.LevelCoin += 1;
                break;
            case RewardType.Key:
                SoundManager.instance?.PlayMulty("coin", 1f);
                MessageCenter.Instance?.add_message(new s_message { m_type = "GetKey" });
                break;
            case RewardType.Diamond:
                SoundManager.instance?.PlayMulty("diamonds", 1f);
                level.LevelDiamond += 1;
                seqGem?.Kill();
                seqGem = null;
                break;
        }
    }
}
