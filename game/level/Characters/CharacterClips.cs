/*
 * Builds looping animation controllers in code from a figure's rest pose. Build looks in a
 * per-thread cache under a key of kind and pose; on a miss BuildNew adds one state per motion. For
 * each state, Add samples a pose function over one cycle, carries the bends down the bone table
 * from parent to child, and writes position and rotation tracks by part name. The pose functions
 * give only angles and a rise, so one motion fits figures of different proportions.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Game.Level;

/// <summary>The characters' animation controllers, built from joint bends over a figure's rest pose.</summary>
public static class CharacterClips
{
    /// <summary>Bool parameter: the figure is being carried over the ground (set by <see cref="CharacterMotion"/>).</summary>
    public const string Moving = "Moving";

    /// <summary>A part that turns about a pivot (its joint), hanging from another part.</summary>
    readonly record struct Bone(string Name, string? Parent, Vector3 PivotOffset);

    /// <summary>
    /// A parent must stand before its children: Add looks up the parent's joint among those already
    /// placed, and a child listed too early would be treated as a root and not follow its parent.
    /// PivotOffset runs from the part's origin to its joint, in the part's own rest axes.
    /// </summary>
    static readonly Bone[] ManBones =
    {
        new("Pelvis", null, Vector3.Zero),
        new("Chest", "Pelvis", new Vector3(0, -0.22f, 0)),
        new("Head", "Chest", new Vector3(0, -0.14f, 0)),
        new("UpperArmL", "Chest", new Vector3(0, 0.15f, 0)),
        new("LowerArmL", "UpperArmL", new Vector3(0, 0.14f, 0)),
        new("UpperArmR", "Chest", new Vector3(0, 0.15f, 0)),
        new("LowerArmR", "UpperArmR", new Vector3(0, 0.14f, 0)),
        new("ThighL", "Pelvis", new Vector3(0, 0.21f, 0)),
        new("ShinL", "ThighL", new Vector3(0, 0.21f, 0)),
        new("ThighR", "Pelvis", new Vector3(0, 0.21f, 0)),
        new("ShinR", "ThighR", new Vector3(0, 0.21f, 0)),
    };

    // Legs turn at their tops; the head at the back of the skull.
    static Bone[] FourLegged(Node root)
    {
        // Measured on the front left leg alone and used for all four.
        float legTop = Half(root, "LegFL");
        return new Bone[]
        {
            new("Body", null, Vector3.Zero),
            new("Head", "Body", new Vector3(0, -0.05f, -0.1f)),
            new("LegFL", "Body", new Vector3(0, legTop, 0)),
            new("LegFR", "Body", new Vector3(0, legTop, 0)),
            new("LegBL", "Body", new Vector3(0, legTop, 0)),
            new("LegBR", "Body", new Vector3(0, legTop, 0)),
        };
    }

    static float Half(Node root, string part)
    {
        // Half the capsule's height reaches from a centred origin to the leg's top end. A missing
        // part or collider gives 0.2.
        var c = root.Find(part)?.GetComponent<CapsuleCollider>();
        return c != null ? c.Height / 2f : 0.2f;
    }

    /// <summary>Joint bends of one key: Euler degrees per bone, and how far the trunk rises.</summary>
    sealed class Key
    {
        public readonly Dictionary<string, Vector3> Bend = new();
        /// <summary>
        /// Added only to bones placed without a parent; the others get it through the chain.
        /// </summary>
        public float Rise;
        public Key Set(string bone, float x, float y = 0, float z = 0) { Bend[bone] = new Vector3(x, y, z); return this; }
    }

    // Every figure of a kind stands in the same rest pose, so their controllers come out alike: one is
    // built per kind and pose and shared by the figures, as controllers read from text are. A cache of
    // what content makes, not run state; per thread, as a controller finishes setting itself up on first use.
    [ThreadStatic] static Dictionary<string, AnimatorController>? built;
    /// <summary>
    /// Reused between calls to save allocations; PoseKey clears it before each use.
    /// </summary>
    [ThreadStatic] static System.Text.StringBuilder? keyText;

    /// <summary>
    /// The figure must stand in its rest pose when this is called, as the pose read here becomes
    /// the base of the clips. The result may be shared, so a change to it reaches the other figures
    /// that use it.
    /// </summary>
    public static AnimatorController Build(string kind, Node root)
    {
        string key = PoseKey(kind, root);
        built ??= new Dictionary<string, AnimatorController>(StringComparer.Ordinal);
        if (built.TryGetValue(key, out var shared)) return shared;
        var c = BuildNew(kind, root);
        // Once 64 controllers are held, a new pose still gets one, but it is built again on each
        // call.
        if (built.Count < 64) built[key] = c;
        return c;
    }

    // The kind and, bit for bit, everything of the figure that Build reads: each bone's rest pose and pivot.
    static string PoseKey(string kind, Node root)
    {
        var k = keyText ??= new System.Text.StringBuilder();
        k.Clear().Append(kind);
        foreach (var b in kind == "Man" ? ManBones : FourLegged(root))
        {
            k.Append('|').Append(b.Name);
            var n = root.Find(b.Name);
            // A missing part leaves just its name in the key, so the figure can't match one that
            // has the part.
            if (n == null) continue;
            Bits(k, n.LocalPosition.X); Bits(k, n.LocalPosition.Y); Bits(k, n.LocalPosition.Z);
            var q = n.LocalRotation;
            Bits(k, q.X); Bits(k, q.Y); Bits(k, q.Z); Bits(k, q.W);
            Bits(k, b.PivotOffset.X); Bits(k, b.PivotOffset.Y); Bits(k, b.PivotOffset.Z);
        }
        return k.ToString();
    }

    /// <summary>
    /// Exact bits keep rounding out of the key: 1 is written as 1065353216, and the smallest
    /// difference in a pose gives another key.
    /// </summary>
    static void Bits(System.Text.StringBuilder k, float v) => k.Append(',').Append(BitConverter.SingleToInt32Bits(v));

    static AnimatorController BuildNew(string kind, Node root)
    {
        var c = new AnimatorController(kind);
        c.AddParameter("Animation", AnimatorParameterType.Int);
        c.AddParameter(Moving, AnimatorParameterType.Bool);
        if (kind == "Man")
        {
            var bones = ManBones;
            Add(c, root, bones, "Idle", 0, 2.4f, ManIdle);
            Add(c, root, bones, "Walk", 1, 0.8f, ManWalk);
            Add(c, root, bones, "Cheer", 2, 0.6f, ManCheer);
            Add(c, root, bones, "Scared", 3, 0.24f, ManScared);
        }
        else
        {
            var bones = FourLegged(root);
            // Any kind but "Man" gets the four-legged set; "Elk" only slows its cycles.
            bool elk = kind == "Elk";
            Add(c, root, bones, "Idle", 0, elk ? 3f : 2.6f, AnimalIdle);
            Add(c, root, bones, "Walk", 1, elk ? 0.9f : 0.6f, AnimalWalk);
        }
        return c;
    }

    static void Add(AnimatorController c, Node root, Bone[] bones, string name, int value, float length, Func<float, Key> pose)
    {
        var clip = new AnimationClip(name) { Loop = true, Length = length };
        // Nine keys are written, from 0 to 8, and the last falls on the clip's end, where the
        // waves are back at their start, so the loop closes without a jump. In a 0.8 s walk, key 2
        // is at 0.2 s with u = 0.25.
        const int keys = 8;
        var rest = new Dictionary<string, (Vector3 P, Quaternion Q)>();
        foreach (var b in bones)
        {
            var n = root.Find(b.Name);
            if (n != null) rest[b.Name] = (n.LocalPosition, n.LocalRotation);
        }
        for (int k = 0; k <= keys; k++)
        {
            float t = length * k / keys;
            var key = pose(k / (float)keys);
            var joints = new Dictionary<string, (Vector3 P, Quaternion Q)>();
            foreach (var b in bones)
            {
                if (!rest.TryGetValue(b.Name, out var r)) continue;
                // Local poses of different parts are combined directly, so the parts must share
                // one parent node; the limb hierarchy exists only in the bone table.
                var pivot = r.P + Vector3.Transform(b.PivotOffset, r.Q);
                var bend = key.Bend.TryGetValue(b.Name, out var e) ? MathX.Euler(e) : Quaternion.Identity;
                (Vector3 P, Quaternion Q) joint;
                if (b.Parent != null && joints.TryGetValue(b.Parent, out var pj) && rest.TryGetValue(b.Parent, out var pr))
                {
                    var parentPivot = pr.P + Vector3.Transform(Find(bones, b.Parent).PivotOffset, pr.Q);
                    // The rest offset between the two joints is turned by the parent's summed
                    // bends, then this bone's own bend is added. A thigh's swing so carries the
                    // shin along.
                    joint = (pj.P + Vector3.Transform(pivot - parentPivot, pj.Q), pj.Q * bend);
                }
                else joint = (pivot + new Vector3(0, key.Rise, 0), bend);
                joints[b.Name] = joint;
                var track = clip.Track(b.Name);
                // The part's origin swings round its joint. With no bends and no rise this gives
                // back r.P and r.Q, the rest pose.
                track.AddPositionKey(t, joint.P + Vector3.Transform(r.P - pivot, joint.Q));
                track.AddRotationKey(t, joint.Q * r.Q);
            }
        }
        var state = c.AddState(name, clip);
        // idle (0) stands still or walks, as the figure is carried
        if (value == 0) c.AddAnyStateTransition(state).WhenEquals("Animation", 0).When(Moving, AnimatorConditionMode.IfNot).WithDuration(0.15f);
        else c.AddAnyStateTransition(state).WhenEquals("Animation", value).WithDuration(0.15f);
        // A second way into the walk state, beside Animation 1. Idle asks for the opposite value
        // of Moving, so with Animation 0 just one of the two matches.
        if (value == 1) c.AddAnyStateTransition(state).WhenEquals("Animation", 0).When(Moving, AnimatorConditionMode.If).WithDuration(0.15f);
    }

    static Bone Find(Bone[] bones, string name)
    {
        foreach (var b in bones) if (b.Name == name) return b;
        return default;
    }

    /// <summary>
    /// Takes u in cycles, not radians: Wave(0.25) is 1, and a phase of 0.5 flips the sign.
    /// </summary>
    static float Wave(float u, float phase = 0f) => MathF.Sin((u + phase) * MathF.Tau);

    // Forward swings of a hanging limb are negative turns about X.
    static Key ManIdle(float u) => new Key
    {
        Rise = 0.008f * Wave(u, 0.25f),
    }
        .Set("Chest", 2f * Wave(u))
        .Set("Head", -1.5f * Wave(u), 6f * Wave(u, 0.1f))
        .Set("UpperArmL", 3f * Wave(u), 0, -4f)
        .Set("UpperArmR", -3f * Wave(u), 0, 4f)
        .Set("LowerArmL", -8f)
        .Set("LowerArmR", -8f);

    static Key ManWalk(float u)
    {
        float s = Wave(u);
        // The knee bends from 10 up to 40 degrees during half of the cycle and stays at 10 for the
        // rest. At u = 0.15 the left one is at 40 and the right one, half a cycle off, at 10.
        float knee(float phase) => 10f + 30f * MathF.Max(0f, Wave(u, phase + 0.1f));
        // The body is highest twice a cycle, when the legs pass each other (s = 0), and lowest
        // when they are furthest apart. Each arm swings against the leg on its side.
        return new Key { Rise = 0.035f * MathF.Abs(MathF.Cos(u * MathF.Tau)) }
            .Set("ThighL", -28f * s)
            .Set("ThighR", 28f * s)
            .Set("ShinL", knee(0f))
            .Set("ShinR", knee(0.5f))
            .Set("UpperArmL", 24f * s, 0, -5f)
            .Set("UpperArmR", -24f * s, 0, 5f)
            .Set("LowerArmL", -25f)
            .Set("LowerArmR", -25f)
            .Set("Chest", 3f, 4f * s)
            .Set("Head", -2f, -3f * s);
    }

    static Key ManCheer(float u)
    {
        float s = Wave(u);
        // The arms turn about Z with mirrored signs, between 135 and 165 degrees; the body lifts
        // only in the half where s is positive.
        return new Key { Rise = 0.06f * MathF.Max(0f, s) }
            .Set("UpperArmL", 0, 0, -150f - 15f * s)
            .Set("UpperArmR", 0, 0, 150f + 15f * s)
            .Set("LowerArmL", 0, 0, -20f)
            .Set("LowerArmR", 0, 0, 20f)
            .Set("ShinL", 10f + 8f * s)
            .Set("ShinR", 10f + 8f * s)
            .Set("Head", -8f);
    }

    static Key ManScared(float u)
    {
        float s = Wave(u);
        // The crouch is constant; only the few degrees scaled by s move, and the 0.24 s cycle
        // makes them a tremble.
        return new Key { Rise = -0.03f }
            .Set("UpperArmL", -75f + 3f * s, 0, -20f)
            .Set("UpperArmR", -75f - 3f * s, 0, 20f)
            .Set("LowerArmL", -70f)
            .Set("LowerArmR", -70f)
            .Set("ThighL", -12f)
            .Set("ThighR", -12f)
            .Set("ShinL", 22f)
            .Set("ShinR", 22f)
            .Set("Chest", 6f, 2f * s)
            .Set("Head", 8f, 3f * s);
    }

    /// <summary>
    /// The head's X bend runs from 0 to 24 degrees, so it never passes the rest pose the other way.
    /// </summary>
    static Key AnimalIdle(float u) => new Key { Rise = 0.01f * Wave(u, 0.25f) }
        .Set("Head", 12f + 12f * Wave(u), 8f * Wave(u, 0.3f));

    // Diagonal pairs step together, as they do.
    static Key AnimalWalk(float u)
    {
        float s = Wave(u);
        // One cycle holds two steps, one for each diagonal pair, so the body rises twice.
        return new Key { Rise = 0.03f * MathF.Abs(MathF.Cos(u * MathF.Tau)) }
            .Set("LegFL", -26f * s)
            .Set("LegBR", -26f * s)
            .Set("LegFR", 26f * s)
            .Set("LegBL", 26f * s)
            .Set("Head", 4f * Wave(u, 0.25f));
    }
}
