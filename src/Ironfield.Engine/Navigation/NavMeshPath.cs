using System.Numerics;

namespace Ironfield.Engine.Navigation;

/// <summary>A path as the points where it turns, start first, end last, at standing height.</summary>
public sealed class NavMeshPath
{
    Vector3[] points = new Vector3[8];
    int count;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The turning points. A view of the path's own storage: it changes when the path does.</summary>
    public ReadOnlySpan<Vector3> corners => new(points, 0, count);

    public int cornerCount => count;

    /// <summary>Copies up to <c>results.Length</c> corners into <paramref name="results"/> and returns how many.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(count, results.Length);
        Array.Copy(points, results, n);
        return n;
    }

    public void ClearCorners()
    {
        count = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Sum of the segment lengths.</summary>
    public float length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < count; i++) sum += Vector3.Distance(points[i - 1], points[i]);
            return sum;
        }
    }

    internal void Clear() => count = 0;

    internal void Add(Vector3 p)
    {
        if (count == points.Length) Array.Resize(ref points, count * 2);
        points[count++] = p;
    }
}
