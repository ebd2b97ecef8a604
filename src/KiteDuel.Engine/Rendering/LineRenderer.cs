/*
 * Stores a line's points and styling as plain data, with no drawing of its own. PositionCount
 * sizes the array that SetPosition and GetPosition index, so raise it before writing past the
 * initial two points.
 */
using System.Numerics;
using KiteDuel.Engine.Core;

namespace KiteDuel.Engine.Rendering;

/// <summary>A straight line between world-space points with a width and a colour at each end (kite strings).</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _points = new Vector3[2];

    public float StartWidth { get; set; } = 0.015f;
    public float EndWidth { get; set; } = 0.015f;
    public Color StartColor { get; set; } = Color.Blue;
    public Color EndColor { get; set; } = Color.Blue;
    public Material? Material { get; set; }
    public bool Visible { get; set; } = true;

    public int PositionCount
    {
        get => _points.Length;
        // Growing from 2 to 4 keeps points 0 and 1 and puts 2 and 3 at the origin; shrinking drops
        // the tail.
        set { if (value < 0) throw new ArgumentOutOfRangeException(nameof(value)); Array.Resize(ref _points, value); }
    }

    public void SetPosition(int index, Vector3 p) => _points[index] = p;
    public Vector3 GetPosition(int index) => _points[index];
    /// <summary>
    /// Hands out the live array, so later SetPosition calls show through until a change of count
    /// replaces it.
    /// </summary>
    public IReadOnlyList<Vector3> Points => _points;

    public void SetColors(Color start, Color end) { StartColor = start; EndColor = end; }
    public void SetWidths(float start, float end) { StartWidth = start; EndWidth = end; }
}
