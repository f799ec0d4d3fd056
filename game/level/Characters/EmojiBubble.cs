using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Game.Level;

/// <summary>
/// An emoji bubble over a character's head, drawn from plain camera-facing sprites: a white bubble
/// with a small tail, a face and its features, laid out in the camera's plane every frame so the
/// picture always faces the player. It pops up with a springy grow each time it is shown and bobs
/// gently while it stays. <see cref="face"/> names the picture ("Smile", "Shock", "Cry", ...).
/// </summary>
public class EmojiBubble : Component
{
    public string face = "Smile";
    public float size = 0.9f;
    public float bob = 0.04f;

    readonly List<(SpriteBillboard Sprite, Vector2 At)> parts = new();
    float age;
    string built = "";
    // Where the bubble was laid out this frame, so later bubbles can keep out of its way.
    Vector3 placed;
    float placedRadius;
    bool isPlaced;
    readonly List<EmojiBubble> others = new();

    static readonly Color Yellow = Color.FromBytes(255, 204, 64);
    static readonly Color Ink = Color.FromBytes(70, 44, 30);
    static readonly Color Mouth = Color.FromBytes(150, 50, 40);
    static readonly Color Tongue = Color.FromBytes(240, 110, 110);
    static readonly Color Blush = Color.FromBytes(255, 120, 120, 150);
    static readonly Color Tear = Color.FromBytes(90, 170, 255, 230);
    static readonly Color White = Color.FromBytes(255, 255, 255);
    static readonly Color Heart = Color.FromBytes(236, 52, 84);

    /// <summary>The faces there are pictures for.</summary>
    public static readonly string[] Faces =
        { "Smile", "Laugh", "Cool", "Love", "Question", "Sleepy", "Angry", "Shock", "Dizzy", "Cry", "Scared", "Sweat" };

    protected override void Awake() => Build();

    protected override void OnEnable()
    {
        if (built != face) Build();
        age = 0f;
        Node.LocalScale = new Vector3(0.01f);
        Node.ScaleTo(1f, 0.35f).SetEase(EaseType.OutBack);
        Place();
    }

    protected override void OnDisable() => isPlaced = false;

    protected override void LateUpdate()
    {
        age += Time.DeltaTime;
        Place();
    }

    void Place()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var rot = cam.Node.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float s = Node.LocalScale.X * size;
        var at = Node.Position + up * (MathF.Sin(age * 3f) * bob);
        at = OutOfTheWay(at, cam.Node.Position, right, up, 0.45f * s);
        placed = at;
        placedRadius = 0.45f * s;
        isPlaced = true;
        for (int i = 0; i < parts.Count; i++)
        {
            var (sprite, offset) = parts[i];
            sprite.Node.Position = at + (right * offset.X + up * offset.Y) * s;
            sprite.Node.LocalScale = new Vector3(s);
        }
    }

    /// <summary>
    /// Neighbours' bubbles would cover each other: this one moves up or down, away from each bubble
    /// laid out before it this frame that it overlaps as the camera sees them.
    /// </summary>
    Vector3 OutOfTheWay(Vector3 at, Vector3 eye, Vector3 right, Vector3 up, float radius)
    {
        others.Clear();
        Scene?.FindAllActive(others);
        for (int i = 0; i < others.Count; i++)
        {
            var o = others[i];
            if (ReferenceEquals(o, this)) break; // only those laid out before this one
            if (!o.isPlaced) continue;
            var a = at - eye;
            var b = o.placed - eye;
            float da = a.Length(), db = b.Length();
            if (da < 1e-3f || db < 1e-3f) continue;
            // the two directions' difference as the camera sees it, across and up (small angles)
            var d = a / da - b / db;
            float h = Vector3.Dot(d, right), v = Vector3.Dot(d, up);
            float need = (radius / da + o.placedRadius / db) * 1.05f;
            if (h * h + v * v >= need * need) continue;
            float want = (v < 0f ? -1f : 1f) * MathF.Sqrt(need * need - h * h);
            at += up * ((want - v) * da);
        }
        others.Clear();
        return at;
    }

    void Build()
    {
        for (int i = 0; i < parts.Count; i++) Destroy(parts[i].Sprite.Node);
        parts.Clear();
        built = face;
        // bubble and its tail pointing down at the head
        Add(new Vector2(0.86f, 0.86f), Vector2.Zero, White.WithAlpha(0.94f));
        Add(new Vector2(0.16f, 0.16f), new Vector2(0.1f, -0.44f), White.WithAlpha(0.94f));
        Add(new Vector2(0.08f, 0.08f), new Vector2(0.16f, -0.55f), White.WithAlpha(0.94f));
        var skin = face switch
        {
            "Angry" => Color.FromBytes(255, 120, 70),
            "Scared" => Color.FromBytes(196, 220, 250),
            _ => Yellow,
        };
        Add(new Vector2(0.7f, 0.7f), Vector2.Zero, skin);
        switch (face)
        {
            case "Laugh":
                Bar(-0.13f, 0.09f, 0.12f);
                Bar(0.13f, 0.09f, 0.12f);
                Add(new Vector2(0.36f, 0.26f), new Vector2(0, -0.12f), Mouth);
                Add(new Vector2(0.36f, 0.12f), new Vector2(0, -0.03f), skin);
                Add(new Vector2(0.16f, 0.07f), new Vector2(0, -0.2f), Tongue);
                Cheeks();
                break;
            case "Cool":
                Add(new Vector2(0.2f, 0.12f), new Vector2(-0.12f, 0.07f), Ink);
                Add(new Vector2(0.2f, 0.12f), new Vector2(0.12f, 0.07f), Ink);
                Add(new Vector2(0.5f, 0.04f), new Vector2(0, 0.11f), Ink);
                Smile(0.22f);
                break;
            case "Love":
                HeartAt(-0.13f, 0.07f);
                HeartAt(0.13f, 0.07f);
                Smile(0.26f);
                Cheeks();
                break;
            case "Question":
                Eyes(0.075f, 0.11f);
                Add(new Vector2(0.14f, 0.04f), new Vector2(0.12f, 0.2f), Ink);
                Add(new Vector2(0.14f, 0.05f), new Vector2(0.02f, -0.16f), Mouth);
                // a blue question badge at the bubble's shoulder
                var badge = Color.FromBytes(80, 140, 240);
                Add(new Vector2(0.3f, 0.3f), new Vector2(0.33f, 0.3f), badge);
                // a "?": a ring open at its lower left, a stem and a dot
                Add(new Vector2(0.13f, 0.12f), new Vector2(0.335f, 0.36f), White);
                Add(new Vector2(0.065f, 0.06f), new Vector2(0.32f, 0.35f), badge);
                Add(new Vector2(0.07f, 0.05f), new Vector2(0.295f, 0.33f), badge);
                Add(new Vector2(0.045f, 0.06f), new Vector2(0.34f, 0.285f), White);
                Add(new Vector2(0.05f, 0.05f), new Vector2(0.34f, 0.215f), White);
                break;
            case "Sleepy":
                Bar(-0.13f, 0.05f, 0.14f);
                Bar(0.13f, 0.05f, 0.14f);
                Add(new Vector2(0.1f, 0.08f), new Vector2(0, -0.15f), Mouth);
                Add(new Vector2(0.12f, 0.12f), new Vector2(0.3f, 0.3f), Tear);
                Add(new Vector2(0.08f, 0.08f), new Vector2(0.4f, 0.42f), Tear);
                break;
            case "Angry":
                Eyes(0.08f, 0.08f, 0.04f);
                Add(new Vector2(0.18f, 0.045f), new Vector2(-0.13f, 0.15f), Ink);
                Add(new Vector2(0.18f, 0.045f), new Vector2(0.13f, 0.15f), Ink);
                Add(new Vector2(0.24f, 0.05f), new Vector2(0, -0.15f), Mouth);
                break;
            case "Shock":
                Eyes(0.075f, 0.13f);
                Add(new Vector2(0.13f, 0.16f), new Vector2(0, -0.14f), Mouth);
                Cheeks();
                break;
            case "Dizzy":
                foreach (float x in new[] { -0.13f, 0.13f })
                {
                    Add(new Vector2(0.15f, 0.15f), new Vector2(x, 0.07f), Ink);
                    Add(new Vector2(0.1f, 0.1f), new Vector2(x, 0.07f), skin);
                    Add(new Vector2(0.05f, 0.05f), new Vector2(x, 0.07f), Ink);
                }
                Add(new Vector2(0.2f, 0.07f), new Vector2(0, -0.16f), Mouth);
                break;
            case "Cry":
                Bar(-0.13f, 0.08f, 0.13f);
                Bar(0.13f, 0.08f, 0.13f);
                Add(new Vector2(0.07f, 0.2f), new Vector2(-0.15f, -0.06f), Tear);
                Add(new Vector2(0.07f, 0.2f), new Vector2(0.15f, -0.06f), Tear);
                Add(new Vector2(0.2f, 0.14f), new Vector2(0, -0.17f), Mouth);
                break;
            case "Scared":
                foreach (float x in new[] { -0.12f, 0.12f })
                {
                    Add(new Vector2(0.16f, 0.18f), new Vector2(x, 0.07f), White);
                    Add(new Vector2(0.05f, 0.05f), new Vector2(x, 0.07f), Ink);
                }
                Add(new Vector2(0.22f, 0.1f), new Vector2(0, -0.15f), Mouth);
                Add(new Vector2(0.08f, 0.14f), new Vector2(0.26f, 0.14f), Tear);
                break;
            case "Sweat":
                Eyes(0.075f, 0.1f);
                Smile(0.24f);
                Add(new Vector2(0.09f, 0.15f), new Vector2(0.26f, 0.15f), Tear);
                break;
            default: // Smile
                Eyes(0.075f, 0.12f);
                Smile(0.3f);
                Cheeks();
                break;
        }
        Place();
    }

    void Eyes(float w, float h, float y = 0.08f)
    {
        Add(new Vector2(w, h), new Vector2(-0.12f, y), Ink);
        Add(new Vector2(w, h), new Vector2(0.12f, y), Ink);
    }

    // closed eye: a short thick line
    void Bar(float x, float y, float w) => Add(new Vector2(w, 0.04f), new Vector2(x, y), Ink);

    // a crescent: the mouth colour with the face's colour over its top half
    void Smile(float w)
    {
        Add(new Vector2(w, w * 0.55f), new Vector2(0, -0.13f), Mouth);
        Add(new Vector2(w * 1.05f, w * 0.4f), new Vector2(0, -0.08f), parts[3].Sprite.Color);
    }

    void Cheeks()
    {
        Add(new Vector2(0.13f, 0.08f), new Vector2(-0.21f, -0.07f), Blush);
        Add(new Vector2(0.13f, 0.08f), new Vector2(0.21f, -0.07f), Blush);
    }

    void HeartAt(float x, float y)
    {
        Add(new Vector2(0.1f, 0.1f), new Vector2(x - 0.035f, y + 0.02f), Heart);
        Add(new Vector2(0.1f, 0.1f), new Vector2(x + 0.035f, y + 0.02f), Heart);
        Add(new Vector2(0.09f, 0.1f), new Vector2(x, y - 0.035f), Heart);
    }

    void Add(Vector2 size, Vector2 at, Color color)
    {
        var n = new Node("Part" + parts.Count, Node) { Layer = Node.Layer };
        var sp = n.AddComponent<SpriteBillboard>();
        sp.Size = size;
        sp.Color = color;
        // later pieces over earlier ones: the draw order does it, not the depth
        sp.RenderQueue = Material.QueueTransparent + 10 + parts.Count;
        parts.Add((sp, at));
    }

    /// <summary>How many sprites the picture is made of (for tests and tools).</summary>
    public int PartCount => parts.Count;
}
