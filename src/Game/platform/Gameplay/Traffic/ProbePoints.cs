using System.Numerics;

namespace OrvoWorks.Platform.Gameplay;

/// <summary>Points on the way a car is about to drive, on the ground, each with its distance ahead of the car's centre.</summary>
internal sealed class ProbePoints
{
    private Vector3[] _points = new Vector3[64];
    private float[] _along = new float[64];

    public int Count { get; private set; }

    public ReadOnlySpan<Vector3> Points => _points.AsSpan(0, Count);

    public ReadOnlySpan<float> Along => _along.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(Vector3 point, float along)
    {
        if (Count == _points.Length)
        {
            Array.Resize(ref _points, Count * 2);
            Array.Resize(ref _along, Count * 2);
        }
        _points[Count] = point;
        _along[Count] = along;
        Count++;
    }
}
