using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// A cloth of custom geometry that ripples in the wind: its vertices change every frame, so the
/// renderer's re-upload path is exercised (and seen) in the test scene.
/// </summary>
public sealed class WavingFlag : Component
{
    const int Columns = 14, Rows = 6;
    public float Width = 1.6f, Height = 1f;
    public float Amplitude = 0.16f, WaveNumber = 4.2f, Speed = 5f;

    Mesh? mesh;
    float time;

    public Mesh Mesh => mesh ??= Build();

    Mesh Build()
    {
        int n = (Columns + 1) * (Rows + 1);
        var vertices = new Vector3[n];
        var normals = new Vector3[n];
        var colors = new Color[n];
        var indices = new int[Columns * Rows * 6];
        var top = Color.FromBytes(255, 214, 90);
        var bottom = Color.FromBytes(255, 112, 80);
        for (int r = 0; r <= Rows; r++)
            for (int c = 0; c <= Columns; c++)
                colors[r * (Columns + 1) + c] = Color.Lerp(top, bottom, r / (float)Rows);
        int k = 0;
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                int a = r * (Columns + 1) + c, b = a + 1, d = a + Columns + 1, e = d + 1;
                // Faces -Z (towards the camera): cross(b - a, c - a) points there.
                indices[k++] = a; indices[k++] = b; indices[k++] = e;
                indices[k++] = a; indices[k++] = e; indices[k++] = d;
            }
        }
        var m = new Mesh("Flag", vertices, normals, indices, colors);
        Shape(m, 0f);
        return m;
    }

    void Shape(Mesh m, float t)
    {
        for (int r = 0; r <= Rows; r++)
        {
            for (int c = 0; c <= Columns; c++)
            {
                float u = c / (float)Columns;
                float x = u * Width;
                float phase = x * WaveNumber - t * Speed;
                // The edge at the pole holds still; the free end flaps most.
                float z = MathF.Sin(phase) * Amplitude * u;
                float dzdx = Amplitude * (u * WaveNumber * MathF.Cos(phase) + MathF.Sin(phase) / Width);
                int i = r * (Columns + 1) + c;
                m.Vertices[i] = new Vector3(x, -r / (float)Rows * Height, z);
                m.Normals[i] = Vector3.Normalize(new Vector3(dzdx, 0f, -1f));
            }
        }
        m.MarkChanged();
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        Shape(Mesh, time);
    }
}
