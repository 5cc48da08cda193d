using System.Numerics;
using HushHouse.Engine.Objects;

namespace HushHouse.Engine.Rendering;

public enum LineAlignment
{
    /// <summary>The strip turns to face the camera (a glowing thread).</summary>
    View,
    /// <summary>The strip lies flat, facing up (a trail on the floor).</summary>
    Flat,
}

/// <summary>
/// A poly-line drawn as a strip of the given width through its points: in world coordinates, or in the
/// object's own space when <see cref="UseWorldSpace"/> is off. Drawn unlit, in its colour times its material.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _points = new Vector3[8];

    public bool UseWorldSpace = true;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public LineAlignment Alignment = LineAlignment.View;

    /// <summary>Its material's main texture and colour tint the strip; null draws the colours alone.</summary>
    public Material? Material;

    /// <summary>Sets both widths.</summary>
    public float Width
    {
        get => StartWidth;
        set => StartWidth = EndWidth = value;
    }

    /// <summary>How many points are drawn; growing keeps the old points and adds points at the origin.</summary>
    public int PositionCount
    {
        get;
        set
        {
            value = Math.Max(0, value);
            if (value > _points.Length) Array.Resize(ref _points, Math.Max(value, _points.Length * 2));
            for (var i = field; i < value; i++) _points[i] = Vector3.Zero;
            field = value;
        }
    }

    public ReadOnlySpan<Vector3> Positions => _points.AsSpan(0, PositionCount);

    public Vector3 GetPosition(int index) => (uint)index < (uint)PositionCount
        ? _points[index]
        : throw new ArgumentOutOfRangeException(nameof(index), $"Line '{Name}' has {PositionCount} points, not {index + 1}.");

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)PositionCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"Line '{Name}' has {PositionCount} points, not {index + 1}.");
        _points[index] = position;
    }

    /// <summary>Replaces all points (the count becomes the span's length).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_points);
    }

    /// <summary>A point in world coordinates, whichever space the line keeps its points in.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        var p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    /// <summary>Total length through all points.</summary>
    public float Length
    {
        get
        {
            var sum = 0f;
            for (var i = 1; i < PositionCount; i++) sum += Vector3.Distance(_points[i - 1], _points[i]);
            return sum;
        }
    }

    protected override void OnEnable() => Engine.Graphics.Add(this);
    protected override void OnDisable() => Engine.Graphics.Remove(this);
}
