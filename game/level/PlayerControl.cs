using FrameWork;
using Haymaker.Engine;

/// <summary>The player rig's root: touch input for the punch, strikes left, skins, animation.</summary>
public class PlayerControl : Component, IMessage
{
    [ThreadStatic] public static PlayerControl Instance = null!;

    public ParticleSystem? rKickEffect;
    public ParticleSystem? lKickEffect;
    public Punch punch = null!;
    public Animator? animator;
    public bool stop;
    public Node? rightPos;
    public Node? leftPos;
    public Node? ctrPoint;
    public LineRenderer? line;
    public Node? leftGloves;
    public Node? rightGloves;
    public Node? leftSkeleton;
    public Node? leftSkinModel;
    public Node? rightSkeleton;
    public Node? rightSkinModel;
    public Collider? colLeft;
    public Node? leftFistSkin;
    public Node? rightFistSkin;
    public Collider? colRight;
    public bool messageFilter;
    public int hitNumber;
    public int chance = 1;
    public string parmater = "Animation";

    protected override void Awake() => Instance = this;

    public void ChangePos(FistType _type) { }
    public void ShowHand(bool _right) { }
    public void HideHand(bool _right) { }
    public void FistOut(bool _right) { }
    public void FistBack(bool _right) { }
    public void EnablePhysics(bool _enable) { }
    public void PlayAnim(FistAnimtor _fist) { }
    public void Event_Fist(int _type) { }
    public void Event_End() { }
    public void Event_Effect(int _dir) { }
    public void RefreshSkin() { }
    public void ChangeSkin(SkinType _type) { }
    public void message(s_message message) { }
}
