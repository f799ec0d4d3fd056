/*
 * Builds a still scene that loads each emoji named in the game's table and stands the copies in
 * rows of three before a fixed camera.
 */
using System.Numerics;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Desktop.Demo;

/// <summary>Every emoji bubble of the emoji table side by side (--scene emojis), to look them over.</summary>
public static class EmojiSheet
{
    public const string Name = "emojis";

    public static Scene Build(RunContext? run = null)
    {
        var scene = new Scene(Name, run: run);
        scene.RunContext.Store = KeyValueStore.InMemory();
        var camNode = new Node("Main Camera") { Position = new Vector3(0f, 0f, -6f) };
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.ClearColor = Color.FromBytes(168, 214, 246);
        var emojis = GameDataManager.Instance.emojiManager.emojis;
        for (int i = 0; i < emojis.Length; i++)
        {
            var template = Resources.Load<Node>(ConstManager.EMOJIS_PATH + emojis[i].Name);
            if (template == null) continue;
            var n = Node.Instantiate(template);
            // Slots run three to a row, so i = 4 gives x = 0 and y = 0.65. An entry whose template
            // does not load leaves its slot empty.
            n.Position = new Vector3((i % 3 - 1) * 1.2f, 1.9f - (i / 3) * 1.25f, 0f);
        }
        return scene;
    }
}
