using FrameWork;
using Haymaker.Engine;

/// <summary>A character the glove can knock over: ragdoll on hit, emojis, the goal flag, the tip arrow.</summary>
public class TargetDefine : Ragdoll, IMessage
{
    public delegate void OnHitAction();

    public int bigLevel;
    public int littleLevel;
    public Node? emojiPos;
    public EnemyType enemyType = EnemyType.People;
    public Node? arrow;
    public bool forTarget = true;
    public bool moveOpen = true;
    public OnHitAction? hitEvent;
    public bool dead;
    public TypeEmoji[]? typeEmojis;
    public Sequence? seArrow;
    public Sequence? rotArrow;
    public float height = 2.5f;
    public float verticalTime = 0.6f;
    public float rotTime = 1f;
    public bool isDrop;

    public virtual void message(s_message message) { }
    public void HitByPlayer() { }
    public void HitByEnemy() { }
    public void LoadEmoji(LoadEmojiType _type, float _time) { }
    public void ShowEnemyTip() { }
    public void ClearEmojis() { }
    public void ChangeLayer(string _layerName) { }
}
