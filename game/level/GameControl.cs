using FrameWork;
using Haymaker.Engine;
using Haymaker.Engine.UI;

/// <summary>The game's entry point and owner of the current level: states, sub-levels, big levels, camera zoom.</summary>
public class GameControl : SingletonMono<GameControl>
{
    public GameData gameData = new();
    public GameState gameState;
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

    public void RefreshLevel(RefreshLevelType _type, int _level) { }
    public void InitLevel(int _level) { }
    public void LoadLevel() { }
    public void GetAllKeys() { }
    public void OneLevelEnd() { }
    public void SetRewardLevel() { }
    public void ShowTargetHand() { }
    public bool IfOpenRate() => false;
    public void ZoomIn() { }
    public void ZoomOut() { }
    public void PlayWinEffect() { }
    public void Snow() { }
    public void ShowSkin(string _imgName) { }
    public void OnHighLight() { }
    public void OffHighLight() { }
    public void OnKeyHighLight() { }
    public void OffKeyHighLight() { }
}
