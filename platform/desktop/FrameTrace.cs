using System.Globalization;
using System.Text;
using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// One line per frame: frame number, the pointer as the frame saw it, and the world position of
/// each traced node ("-" while it is missing). Two runs of one script must give the same lines.
/// </summary>
public sealed class FrameTrace : IDisposable
{
    readonly TextWriter writer;
    readonly bool ownsWriter;
    readonly List<string> nodes;
    readonly StringBuilder line = new();

    public FrameTrace(TextWriter writer, IEnumerable<string> nodeNames, bool ownsWriter = false)
    {
        this.writer = writer;
        this.ownsWriter = ownsWriter;
        nodes = new List<string>(nodeNames);
    }

    public void Record(int frame, Scene scene)
    {
        var p = scene.Pointer;
        var ci = CultureInfo.InvariantCulture;
        line.Clear();
        line.Append(ci, $"{frame} pointer={PointerState(p)} {p.Position.X:0.00},{p.Position.Y:0.00}");
        foreach (var name in nodes)
        {
            var n = scene.Find(name);
            if (n == null) line.Append(' ').Append(name).Append("=-");
            else
            {
                var v = n.Position;
                line.Append(ci, $" {name}={v.X:0.0000},{v.Y:0.0000},{v.Z:0.0000}");
            }
        }
        writer.WriteLine(line);
    }

    static string PointerState(PointerInput p) =>
        p.RawDown && p.RawUp ? "tap" : p.RawDown ? "down" : p.RawUp ? "up" : p.RawHeld ? "held" : "idle";

    public void Dispose()
    {
        writer.Flush();
        if (ownsWriter) writer.Dispose();
    }
}
