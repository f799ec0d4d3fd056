using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Game.Data;

/// <summary>The game's named constants: level structure, forces, timings, sound names and resource paths.</summary>
public static class ConstManager
{
    // ---------------------------------------------------------------- level structure and aiming

    public const float shotDistance = 70.0f;
    /// <summary>Sub-levels in one big level.</summary>
    public const int levelCount = 5;
    /// <summary>Big levels in the game.</summary>
    public const int All_Level_Count = 30;
    /// <summary>Largest aiming angle, degrees.</summary>
    public const int MAX_ANGLE = 40;
    /// <summary>Seconds for the fist to draw back.</summary>
    public const float Player_Retract = 0.3f;

    // ---------------------------------------------------------------- forces on hit bodies

    // Vectors cannot be constants; these are set once, when the class is first used.
    public static readonly Vector3 UpForce_Man = new(0, 900, 0);
    public const float BackForce_Man = 1600.0f;
    public static readonly Vector3 UpForce_Elk = new(0, 700, 0);
    public const float BackForce_Elk = 900.0f;
    public static readonly Vector3 UpForce_Crown = new(0, 1000, 0);
    public const float BackForce_Crown = 700.0f;
    public static readonly Vector3 UpForce_Fly = new(0, 900, 0);
    public const float BackForce_Fly = 7000.0f;
    public static readonly Vector3 UpForce_Smoking = new(0, 0, 0);
    public const float BackForce_Smoking = 3000.0f;
    public static readonly Vector3 UpForce_Pipe = new(0, 1100, 0);
    public const float BackForce_Pipe = 5000.0f;
    public const float Explode_Cask = 8000.0f;
    public const float Explode_Broken = 20000.0f;
    public const float Explode_Car = 5000.0f;
    public const float Explode_Target = 8500.0f;

    // ---------------------------------------------------------------- screen motion, flying rewards, guide hand

    public const EaseType UI_Ease = EaseType.Linear;
    /// <summary>Seconds of a screen tween.</summary>
    public const float UI_Change = 0.2f;
    /// <summary>Seconds of a counter change.</summary>
    public const float Time_RewardChange = 2.0f;
    /// <summary>Node under which flying coin and diamond icons are placed.</summary>
    public const string TwoD_FlyParent = "FlyReward";
    /// <summary>Range of the burst of flying icons, screen units.</summary>
    public const float TwoD_Range = 200.0f;
    public const float TwoD_BoomTime = 0.3f;
    public const float TwoD_FlyTime = 0.3f;
    public const EaseType Guide_Ease = EaseType.Linear;
    /// <summary>Idle seconds in play before the guide hand is called.</summary>
    public const float Guide_UnoperateTime = 10.0f;
    public const float Guide_MoveDistance = 400.0f;
    public const float Guide_MoveTime = 1.0f;

    // ---------------------------------------------------------------- level timings, seconds

    public const float Back_Time = 1.0f;
    public const float Level_Delay = 1.5f;
    public const float End_Win_Time = 2.0f;
    public const float End_FAIL_TIME = 1.5f;
    public const float Next_Time = 2.0f;
    public const float ENTER_LEVEL_TIME = 6.0f;
    public const float BE_HIT_TIME = 4.0f;
    public const float FAIL_LEVEL_TIME = 3.0f;
    public const float WIN_TIME = 3.0f;

    // ---------------------------------------------------------------- sound names

    public const string Sound_Achievement = "achievement";
    public const string Sound_Coin = "coin";
    public const string Sound_Diamond = "diamonds";
    public const string Sound_Win = "win";
    public const string Sound_Fail = "fail";
    public const string Sound_Snowboard = "snowboard";
    public const string Sound_Button = "uibutton";
    /// <summary>Hit sound; the punch and the stamp append 1 to 4, characters play it bare.</summary>
    public const string Sound_BeHit = "behit_";
    public const string Sound_Car = "BrokenGlass";

    // ---------------------------------------------------------------- resource paths

    /// <summary>Big level n is this followed by n.</summary>
    public const string BIG_LEVEL_PATH = "Prefabs/Level/BigLevel_";
    public const string TRACK = "Prefabs/Pools/Track";
    public const string PLAYER_PATH = "Prefabs/Fight/Player";
    public const string ENEMY_PATH = "Prefabs/Fight/Enemy";
    public const string FIST_PATH = "Prefabs/Skins/Fist";
    public const string LEAF_PATH = "Prefabs/Pools/Leaf";
    public const string SNOWBALL_PATH = "Prefabs/Pools/Snowball";
    public const string COCONUT_PATH = "Prefabs/Pools/Fist_coconut_01";
    public const string CROWN_PATH = "Prefabs/Fight/Crown";
    public const string COIN3D_PATH = "Prefabs/Fight/Coin3D";
    /// <summary>Character skin models, the skin's PrefabName appended.</summary>
    public const string Skin_Man = "Prefabs/Skins/People/";
    /// <summary>Fist skin models, the skin's PrefabName appended.</summary>
    public const string Skin_Fist = "Prefabs/Skins/Fist/";
    public const string EFFECT_BOMB = "Prefabs/Effects/Bomb";
    public const string EFFECT_BOMBO = "Prefabs/Effects/Bomb_AllOther";
    public const string EFFECT_CASK = "Prefabs/Effects/Cast_Bood";
    public const string EFFECT_EXPLODE = "Prefabs/Effects/Explode";
    /// <summary>Emoji bubbles, the emoji's Name appended.</summary>
    public const string EMOJIS_PATH = "Prefabs/Emojis/";
    public const string Target_Material = "Materials/TargetMaterial";
    public const string Material_Skins = "Materials/Skins/";
    public const string TROPHY_ITEM_PATH = "Prefabs/UI/TrophyItem";
    public const string PAGRE_PATH = "Prefabs/UI/DarkImg";
    public const string SKIN_ITEMS_PATH = "Prefabs/UI/SkinItems";
    public const string SKIN_ITEM_PATH = "Prefabs/UI/SkinItem";
    public const string COIN_FLY_PATH = "Prefabs/UI/CoinFly";
    public const string DIAMOND_FLY_PATH = "Prefabs/UI/DiamondFly";
    public const string SCREEN_TEXT_PATH = "Prefabs/UI/ScreenText";
    public const string SCREEN_IMAGE_PATH = "Prefabs/UI/ScreenImage";
    public const string SNOW_PATH = "Prefabs/UI/Snow";

    // ---------------------------------------------------------------- screen names ("Prefabs/UI/" + name)

    public const string END_UI_PATH = "EndUI";
    public const string MAIN_UI_PATH = "MainUI";
    public const string MENU_UI_PATH = "MenuUI";
    public const string BOX_UI_PATH = "BoxUI";
    public const string SET_UI_PATH = "SetUI";
    public const string SHOP_UI_PATH = "ShopUI";
    public const string SIGN_UI_PATH = "SignUI";
    public const string SKINS_UI_PATH = "SkinsUI";
    public const string TROPHY_UI_PATH = "TrophiesUI";
    public const string RATE_UI_PATH = "RateUI";
}
