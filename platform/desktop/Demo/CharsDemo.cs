using System.Numerics;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Desktop.Demo;

/// <summary>
/// The characters demo (--scene chars): the game's own people, sheep and elk from their prefabs in
/// the physics demo's arena. A bystander waits in front with another behind him, the goal wears
/// the crown with the tip arrow bobbing over him and cheers, a man walks his line, a sheep and an
/// elk potter about, and everyone shows an emoji. At 1 s the glove hooks in on the front man, who
/// flies off as a ragdoll and bowls over the one behind him. Playing it headless at the fixed step
/// replays the same way each time.
/// </summary>
public static class CharsDemo
{
    public const string Name = "chars";

    public static Scene Build(RunContext? run = null)
    {
        // its own dice, so that the walks repeat and nothing else's sequence moves
        var scene = new Scene(Name, run: run) { Random = new RandomSource(20251223) };
        // the demo must not touch the player's saved profile
        scene.RunContext.Store = KeyValueStore.InMemory();

        DemoStage.Camera(new Vector3(0.5f, 4.6f, -4.3f), new Vector3(0.0f, 0.2f, 4.4f), 46f);
        DemoStage.Sun();

        PhysicsDemo.BuildArena();
        var strikeNode = PhysicsDemo.BuildPlayer(out var shoulder, out var glove, out var arm);
        var burst = PhysicsDemo.BuildBurst();

        // The rig the characters read the glove's way from.
        var rig = new Node("Rig");
        var handle = new Node("Handle", rig);
        var punch = rig.AddComponent<Punch>();
        punch.handle = handle;
        rig.AddComponent<PlayerControl>().punch = punch;

        GameDataManager.Instance.player.bigLevel = 1;
        // a bare level controller: enabled, it would start the whole game around the demo
        GameControl.Instance.Enabled = false;
        GameControl.Instance.gameData.Level = 1;
        var big = new Node("BigLevel_1(Clone)");
        var sub = new Node("Level_1", big);

        var front = Man(sub, new Vector3(0f, 0f, 5f), 180f, goal: false, anim: 3);
        Man(sub, new Vector3(-0.75f, 0f, 6.2f), 170f, goal: false, anim: 0);
        var goal = Man(sub, new Vector3(-2.1f, 0f, 7.6f), 160f, goal: true, anim: 2);
        goal.arrow = goal.Node.Find("ArrowHolder/Arrow");
        var walker = Man(sub, new Vector3(2.9f, 0f, 9.2f), -90f, goal: false, anim: 1);
        walker.moveOpen = true;
        walker.moveDistance = 4.5f;
        walker.speed = 1.6f;
        walker.rotateTime = 0.8f;
        walker.maxDelayTime = 0.2f;

        var sheep = Spawn<SheepControl>(sub, "Prefabs/Characters/Sheep", new Vector3(-2.2f, 0f, 3.4f), 30f);
        sheep.moveDistance = 2f;
        sheep.speed = 1f;
        sheep.maxDelayTime = 0.3f;
        var elk = Spawn<ElkControl>(sub, "Prefabs/Characters/Elk", new Vector3(2.5f, 0f, 6.3f), 215f);
        elk.moveOpen = false;

        var s = strikeNode.AddComponent<GloveStrike>();
        s.Glove = glove;
        s.Shoulder = shoulder;
        s.Arm = arm;
        s.Burst = burst;
        s.SweepMask = Layers.GetMask("People", "Animal", "SceneObj");
        s.Path = new[]
        {
            new Vector3(1.05f, 1.45f, 1.35f),
            new Vector3(2.0f, 1.55f, 2.6f),
            new Vector3(0.8f, 1.45f, 3.85f),
            new Vector3(0.05f, 1.3f, 5.0f),
            new Vector3(-0.2f, 1.25f, 6.4f),
        };
        s.OnBody = (hit, dir) =>
        {
            var who = hit.Collider.Node.GetComponentInParent<TargetDefine>();
            if (who != front || who.dead) return false;
            // the characters push along the glove handle's forward
            handle.Rotation = MathX.LookRotation(Vector3.Normalize(new Vector3(dir.X, 0f, dir.Z)));
            who.HitByPlayer();
            return true;
        };

        // everyone greets the arena, and the goal gets its tip
        var center = MessageCenter.Instance;
        center.add_message(new s_message { m_type = "RefreshLevel" });
        center.add_message(new s_message { m_type = "ShowTargetHand" });
        return scene;
    }

    static PeopleMove Man(Node sub, Vector3 at, float yaw, bool goal, int anim) =>
        Spawn<PeopleMove>(sub, "Prefabs/Characters/Man", at, yaw, p =>
        {
            p.forTarget = goal;
            p.moveOpen = false;
            p.animType = anim;
        });

    static T Spawn<T>(Node sub, string path, Vector3 at, float yaw, Action<T>? setup = null) where T : Component
    {
        var template = Resources.Load<Node>(path) ?? throw new InvalidOperationException("missing prefab " + path);
        var n = Node.Instantiate(template, sub);
        n.LocalPosition = at;
        n.LocalRotation = MathX.Euler(0f, yaw, 0f);
        var c = n.GetComponent<T>()!;
        setup?.Invoke(c);
        return c;
    }
}
