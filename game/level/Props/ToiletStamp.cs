/*
 * Passes the falling stamp's hits on to whatever its trigger touches. OnTriggerEnter picks a
 * branch by the touched node's layer name, looks up the parent chain for a TargetDefine,
 * AnimalBase or SceneObject, and calls its HitByPlayer along with a pooled effect, vibration and,
 * for some, a sound. A person also takes the stamp along: its body is destroyed and it is
 * reparented to the belly reached through findNode. Touches on other layers are only logged.
 */
using Haymaker.Engine;
using FrameWork;
using Haymaker.Game.Data;
using Haymaker.Game.Services;

namespace Haymaker.Game.Level;

/// <summary>
/// The heavy stamp a floor button lets go. What it lands on is struck as if by the glove: people go
/// down (and the stamp rides on the body), animals are hit, props break.
/// </summary>
public class ToiletStamp : Component, ITriggerEnter
{
    const float VIBRATE_TIME = 0.15f;
    const float EffectLife = 2f;

    static readonly Action<object> recycle = n => ObjectPool.Instance.Recycle((Node)n, true, false);

    public void OnTriggerEnter(Collider other)
    {
        var node = other.Node;
        Log.Info(node.Name);
        switch (Layers.LayerToName(node.Layer))
        {
            case "People":
            {
                var target = node.GetComponentInParent<TargetDefine>();
                if (target == null)
                {
                    Log.Info("未找到此对象");
                    break;
                }
                CreateHitEffect(true);
                GetPhoneInfoManager.Vibration(VIBRATE_TIME);
                PlayBeHit();
                target.HitByPlayer();
                // The body goes before the reparenting, so physics does not move the stamp while
                // it rides on the person.
                Destroy(Node.GetComponent<Rigidbody>());
                // Any link may be missing: without an Enemy root, a PeopleMove or a belly the
                // stamp stays under its present parent.
                var belly = findNode(node)?.GetComponent<PeopleMove>()?.belly;
                if (belly != null) Node.SetParent(belly, true);
                break;
            }
            case "Animal":
            {
                var animal = node.GetComponentInParent<AnimalBase>();
                if (animal == null)
                {
                    Log.Info("未找到此对象");
                    break;
                }
                Log.Info("击中动物");
                CreateHitEffect(false);
                GetPhoneInfoManager.Vibration(VIBRATE_TIME);
                animal.HitByPlayer();
                break;
            }
            case "SceneObj":
            {
                var prop = node.GetComponentInParent<SceneObject>();
                if (prop == null)
                {
                    Log.Info("未找到此对象或对象已损坏");
                    break;
                }
                // Tested before any effect, so a prop the glove has already broken gives no second
                // burst.
                if (prop.hasDestory) break;
                GetPhoneInfoManager.Vibration(VIBRATE_TIME);
                CreateHitEffect(false);
                prop.HitByPlayer();
                switch (prop.objectType)
                {
                    case SceneObjectType.Bottle:
                    case SceneObjectType.Broken:
                        PlayBeHit();
                        break;
                    case SceneObjectType.TargetGoal:
                    case SceneObjectType.Pig:
                        var shape = node.GetComponent<BoxCollider>();
                        if (shape != null) shape.IsTrigger = true;
                        PlayBeHit();
                        CreateHitEffect(false);
                        // The same flag Punch.OnPropHit sets, so a goal or pig struck by the stamp
                        // counts like one struck by the glove.
                        GameControl.Instance.gameData.Bingo = true;
                        break;
                }
                break;
            }
        }
    }

    public void CreateHitEffect(bool _people)
    {
        var fx = ObjectPool.Instance.Create(_people ? ConstManager.EFFECT_BOMB : ConstManager.EFFECT_BOMBO,
            GameControl.Instance.effectParents);
        if (fx == null) return;
        fx.Position = Node.Position;
        DelayedTask.Fire(EffectLife, fx, recycle);
    }

    /// <summary>
    /// The upper bound 5 is left out, so the sound number is 1 to 4.
    /// </summary>
    public void PlayBeHit() =>
        SoundManager.instance?.PlayMulty(ConstManager.Sound_BeHit + (Scene?.Random ?? RandomSource.Shared).NextInt(1, 5), 1f);

    /// <summary>The character root ("Enemy") above a touched part, or null.</summary>
    public Node? findNode(Node? node)
    {
        // The walk starts at the touched node itself and stops at the nearest match.
        for (var n = node; n != null; n = n.Parent)
            // our character roots carry the "Enemy" tag under their own names
            if (n.Name == "Enemy" || n.CompareTag("Enemy")) return n;
        return null;
    }
}
