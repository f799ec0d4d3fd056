/*
 * Pairs the two anchor corners of a rectangle in one object, which SetAnchors unpacks onto a
 * RectTransform. Each preset is a property that builds a new object when read, so writing to the
 * public fields of one result leaves later reads of that preset unchanged.
 */
using System.Numerics;

namespace Haymaker.Game.Adaptation;

/// <summary>An anchor rectangle (parent-relative, 0..1) and the sixteen usual presets.</summary>
public sealed class AnchorsPos
{
    public Vector2 Min;
    public Vector2 Max;

    public AnchorsPos(Vector2 Min, Vector2 Max)
    {
        this.Min = Min;
        this.Max = Max;
    }

    /// <summary>
    /// Takes both minimum coordinates before both maximum ones. Top_Stretch passes 0, 1, 1, 1,
    /// giving Min (0, 1) and Max (1, 1): full width, zero height, on the top edge.
    /// </summary>
    static AnchorsPos Of(float minX, float minY, float maxX, float maxY) => new(new Vector2(minX, minY), new Vector2(maxX, maxY));

    public static AnchorsPos Top_Left => Of(0, 1, 0, 1);
    public static AnchorsPos Top_Center => Of(0.5f, 1, 0.5f, 1);
    public static AnchorsPos Top_Right => Of(1, 1, 1, 1);
    public static AnchorsPos Top_Stretch => Of(0, 1, 1, 1);
    public static AnchorsPos Middle_Left => Of(0, 0.5f, 0, 0.5f);
    public static AnchorsPos Middle_Center => Of(0.5f, 0.5f, 0.5f, 0.5f);
    public static AnchorsPos Middle_Right => Of(1, 0.5f, 1, 0.5f);
    public static AnchorsPos Middle_Stretch => Of(0, 0.5f, 1, 0.5f);
    public static AnchorsPos Bottom_Left => Of(0, 0, 0, 0);
    public static AnchorsPos Bottom_Center => Of(0.5f, 0, 0.5f, 0);
    public static AnchorsPos Bottom_Right => Of(1, 0, 1, 0);
    public static AnchorsPos Bottom_Stretch => Of(0, 0, 1, 0);
    public static AnchorsPos Stretch_Left => Of(0, 0, 0, 1);
    public static AnchorsPos Stretch_Center => Of(0.5f, 0, 0.5f, 1);
    public static AnchorsPos Stretch_Right => Of(1, 0, 1, 1);
    public static AnchorsPos Stretch_Stretch => Of(0, 0, 1, 1);
}
