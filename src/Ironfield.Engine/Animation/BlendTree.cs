using System.Numerics;

namespace Ironfield.Engine.Animation;

/// <summary>
/// A motion that blends child motions by one or two float parameters. Children share the state's normalised time,
/// so a walk and a run stay in step while they blend; the blend lasts the weighted mean of the children's lengths.
/// </summary>
public sealed class BlendTree : Motion
{
    readonly List<Motion> motions = new();
    readonly List<Vector2> points = new();
    float[] weightScratch = Array.Empty<float>();
    // The parameters the scratch weights are for: a frame asks for them several times (the clock, events, the pose).
    float weightsX = float.NaN, weightsY = float.NaN;

    public BlendTreeType blendType { get; }
    public string blendParameter { get; }
    public string blendParameterY { get; }
    internal readonly int hashX, hashY;

    /// <summary>A 1-D blend along <paramref name="parameter"/>.</summary>
    public BlendTree(string name, string parameter) : this(name, BlendTreeType.Simple1D, parameter, "") { }

    /// <summary>A 2-D blend over (<paramref name="parameterX"/>, <paramref name="parameterY"/>).</summary>
    public BlendTree(string name, string parameterX, string parameterY) : this(name, BlendTreeType.Cartesian2D, parameterX, parameterY) { }

    BlendTree(string name, BlendTreeType type, string x, string y)
    {
        this.name = name;
        blendType = type;
        blendParameter = x;
        blendParameterY = y;
        hashX = Animator.StringToHash(x);
        hashY = y.Length == 0 ? 0 : Animator.StringToHash(y);
    }

    public int childCount => motions.Count;
    public Motion GetChild(int index) => motions[index];

    /// <summary>Adds a child of a 1-D blend at a threshold; children are kept in threshold order.</summary>
    public BlendTree AddChild(Motion motion, float threshold)
    {
        if (blendType != BlendTreeType.Simple1D) throw new InvalidOperationException($"Blend '{name}' is two-dimensional: give a position.");
        int at = motions.Count;
        while (at > 0 && points[at - 1].X > threshold) at--;
        motions.Insert(at, motion);
        points.Insert(at, new Vector2(threshold, 0f));
        weightScratch = new float[motions.Count];
        weightsX = float.NaN;
        return this;
    }

    /// <summary>Adds a child of a 2-D blend at a point of the two parameters.</summary>
    public BlendTree AddChild(Motion motion, float x, float y)
    {
        if (blendType != BlendTreeType.Cartesian2D) throw new InvalidOperationException($"Blend '{name}' is one-dimensional: give a threshold.");
        motions.Add(motion);
        points.Add(new Vector2(x, y));
        weightScratch = new float[motions.Count];
        weightsX = float.NaN;
        return this;
    }

    public override bool isLooping => motions.Count > 0 && motions[0].isLooping;

    internal override int Depth
    {
        get
        {
            int d = 0;
            foreach (var m in motions) d = Math.Max(d, m.Depth);
            return d + 1;
        }
    }

    internal override void CollectClips(HashSet<AnimationClip> clips)
    {
        foreach (var m in motions) m.CollectClips(clips);
    }

    /// <summary>Weights into the tree's own scratch array, valid until its next call (evaluation is single-threaded).</summary>
    internal float[] ComputeWeights(float x, float y)
    {
        if (x == weightsX && y == weightsY) return weightScratch;
        ComputeWeights(x, y, weightScratch);
        weightsX = x;
        weightsY = y;
        return weightScratch;
    }

    /// <summary>Writes each child's weight (summing to 1) for the parameter values into <paramref name="weights"/>.</summary>
    public void ComputeWeights(float x, float y, float[] weights)
    {
        int n = motions.Count;
        if (weights.Length < n) throw new ArgumentException("Weights array is shorter than the child list.", nameof(weights));
        Array.Clear(weights, 0, n);
        if (n == 0) return;
        if (n == 1) { weights[0] = 1f; return; }
        if (blendType == BlendTreeType.Simple1D) Weights1D(x, weights, n);
        else Weights2D(new Vector2(x, y), weights, n);
    }

    void Weights1D(float v, float[] weights, int n)
    {
        if (v <= points[0].X) { weights[0] = 1f; return; }
        if (v >= points[n - 1].X) { weights[n - 1] = 1f; return; }
        for (int i = 0; i < n - 1; i++)
        {
            float a = points[i].X, b = points[i + 1].X;
            if (v > b) continue;
            float t = b - a < 1e-6f ? 1f : (v - a) / (b - a);
            weights[i] = 1f - t;
            weights[i + 1] = t;
            return;
        }
    }

    // Gradient bands: each child's influence falls off linearly towards every other child, which gives exact weights
    // at the children's points and smooth ones between them for any layout of points.
    void Weights2D(Vector2 p, float[] weights, int n)
    {
        float sum = 0f;
        for (int i = 0; i < n; i++)
        {
            var pi = points[i];
            float w = 1f;
            for (int j = 0; j < n && w > 0f; j++)
            {
                if (j == i) continue;
                var d = points[j] - pi;
                float len2 = d.LengthSquared();
                if (len2 < 1e-10f) continue;
                float h = 1f - Vector2.Dot(p - pi, d) / len2;
                if (h < w) w = h < 0f ? 0f : h;
            }
            weights[i] = w;
            sum += w;
        }
        if (sum > 1e-6f)
        {
            for (int i = 0; i < n; i++) weights[i] /= sum;
            return;
        }
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float d = Vector2.DistanceSquared(p, points[i]);
            if (d < best) { best = d; nearest = i; }
        }
        weights[nearest] = 1f;
    }
}
