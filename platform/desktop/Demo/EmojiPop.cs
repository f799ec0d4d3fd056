using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Desktop.Demo;

/// <summary>
/// An emoji bubble made of plain camera-facing sprites (until the UI's sprite pictures arrive): a
/// white bubble, a yellow face, two eyes, an open mouth and rosy cheeks, laid out in the camera's
/// plane over the node it follows, bobbing gently. <see cref="Pop"/> shows it with a springy grow.
/// </summary>
public sealed class EmojiPop : Component
{
    public Node? Follow;
    public Vector3 Offset = new(0f, 0.95f, 0f);
    public float Bob = 0.05f;

    readonly List<(SpriteBillboard Sprite, Vector2 At)> parts = new();
    float age;

    /// <summary>The bubble under <paramref name="parent"/>, hidden until popped.</summary>
    public static EmojiPop Create(string name, Node? follow)
    {
        var node = new Node(name);
        var e = node.AddComponent<EmojiPop>();
        e.Follow = follow;
        e.Add("Bubble", new Vector2(0.78f, 0.78f), Vector2.Zero, Color.FromBytes(255, 255, 255, 235), 0);
        e.Add("Face", new Vector2(0.64f, 0.64f), Vector2.Zero, Color.FromBytes(255, 204, 64), 1);
        e.Add("CheekL", new Vector2(0.13f, 0.09f), new Vector2(-0.19f, -0.07f), Color.FromBytes(255, 120, 120, 150), 2);
        e.Add("CheekR", new Vector2(0.13f, 0.09f), new Vector2(0.19f, -0.07f), Color.FromBytes(255, 120, 120, 150), 2);
        e.Add("EyeL", new Vector2(0.075f, 0.13f), new Vector2(-0.11f, 0.08f), Color.FromBytes(70, 44, 30), 3);
        e.Add("EyeR", new Vector2(0.075f, 0.13f), new Vector2(0.11f, 0.08f), Color.FromBytes(70, 44, 30), 3);
        e.Add("Mouth", new Vector2(0.13f, 0.15f), new Vector2(0f, -0.13f), Color.FromBytes(150, 50, 40), 3);
        node.SetActive(false);
        return e;
    }

    void Add(string name, Vector2 size, Vector2 at, Color color, int layerOrder)
    {
        var n = new Node(name, Node);
        var sp = n.AddComponent<SpriteBillboard>();
        sp.Size = size;
        sp.Color = color;
        // later pieces over earlier ones: the draw order does it, not the depth
        sp.RenderQueue = Material.QueueTransparent + 10 + layerOrder;
        parts.Add((sp, at));
    }

    public bool IsShown => Node.ActiveSelf;

    public void Pop()
    {
        age = 0f;
        Node.SetActive(true);
        Node.LocalScale = new Vector3(0.01f);
        Node.ScaleTo(1f, 0.4f).SetEase(EaseType.OutBack);
        Place();
    }

    protected override void LateUpdate()
    {
        age += Time.DeltaTime;
        Place();
    }

    void Place()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var at = (Follow?.Position ?? Node.Position) + Offset + new Vector3(0f, MathF.Sin(age * 3f) * Bob, 0f);
        Node.Position = at;
        var rot = cam.Node.Rotation;
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float s = Node.LocalScale.X;
        foreach (var (sprite, offset) in parts)
            sprite.Node.Position = at + (right * offset.X + up * offset.Y) * s;
    }
}
