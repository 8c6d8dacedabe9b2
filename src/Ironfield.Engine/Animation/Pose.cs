using System.Numerics;

namespace Ironfield.Engine.Animation;

/// <summary>
/// Local bone values relative to the bind pose (a rotation offset and a position offset) for every bone of one rig.
/// Each channel carries a coverage from 0 (nothing wrote it: the layers below show through) to 1 (fully set), so
/// blending into or out of a state that leaves a bone alone fades from what lies beneath instead of from the bind pose.
/// </summary>
internal sealed class Pose
{
    public readonly Quaternion[] rot;
    public readonly Vector3[] pos;
    public readonly float[] rotCover, posCover;

    public Pose(int bones)
    {
        rot = new Quaternion[bones];
        pos = new Vector3[bones];
        rotCover = new float[bones];
        posCover = new float[bones];
    }

    public int Count => rot.Length;

    public void Clear()
    {
        Array.Clear(rotCover);
        Array.Clear(posCover);
    }

    /// <summary>Every bone at its bind pose, fully covered.</summary>
    public void SetBind()
    {
        Array.Fill(rot, Quaternion.Identity);
        Array.Clear(pos);
        Array.Fill(rotCover, 1f);
        Array.Fill(posCover, 1f);
    }

    public void CopyFrom(Pose other)
    {
        Array.Copy(other.rot, rot, rot.Length);
        Array.Copy(other.pos, pos, pos.Length);
        Array.Copy(other.rotCover, rotCover, rotCover.Length);
        Array.Copy(other.posCover, posCover, posCover.Length);
    }

    public void SetRotation(int i, Quaternion q)
    {
        rot[i] = q;
        rotCover[i] = 1f;
    }

    public void SetPosition(int i, Vector3 p)
    {
        pos[i] = p;
        posCover[i] = 1f;
    }

    /// <summary>Cross-fades this pose towards <paramref name="other"/>: t = 0 keeps this, t = 1 gives the other.</summary>
    public void BlendTowards(Pose other, float t)
    {
        float s = 1f - t;
        for (int i = 0; i < rot.Length; i++)
        {
            float a = rotCover[i] * s, b = other.rotCover[i] * t, c = a + b;
            if (c > 0f)
            {
                rot[i] = a <= 0f ? other.rot[i] : b <= 0f ? rot[i] : Quaternion.Lerp(rot[i], other.rot[i], b / c);
            }
            rotCover[i] = c;

            a = posCover[i] * s;
            b = other.posCover[i] * t;
            c = a + b;
            if (c > 0f)
            {
                pos[i] = a <= 0f ? other.pos[i] : b <= 0f ? pos[i] : Vector3.Lerp(pos[i], other.pos[i], b / c);
            }
            posCover[i] = c;
        }
    }

    /// <summary>Adds <paramref name="other"/> with weight <paramref name="w"/> to a weighted mean being built up in this pose.</summary>
    public void Accumulate(Pose other, float w)
    {
        for (int i = 0; i < rot.Length; i++)
        {
            float b = other.rotCover[i] * w;
            if (b > 0f) AddRotation(i, other.rot[i], b);
            b = other.posCover[i] * w;
            if (b > 0f) AddPosition(i, other.pos[i], b);
        }
    }

    /// <summary>Adds one bone's rotation with weight <paramref name="w"/> to the weighted mean being built up.</summary>
    public void AddRotation(int i, Quaternion q, float w)
    {
        float c = rotCover[i] + w;
        rot[i] = rotCover[i] <= 0f ? q : Quaternion.Lerp(rot[i], q, w / c);
        rotCover[i] = c;
    }

    public void AddPosition(int i, Vector3 p, float w)
    {
        float c = posCover[i] + w;
        pos[i] = posCover[i] <= 0f ? p : Vector3.Lerp(pos[i], p, w / c);
        posCover[i] = c;
    }

    /// <summary>Lays <paramref name="layer"/> over this pose by <paramref name="weight"/>, through an optional bone mask.</summary>
    public void Compose(Pose layer, float weight, bool additive, bool[]? mask)
    {
        for (int i = 0; i < rot.Length; i++)
        {
            if (mask is not null && !mask[i]) continue;
            float w = weight * layer.rotCover[i];
            if (w > 0f)
                rot[i] = additive
                    ? Quaternion.Normalize(rot[i] * Quaternion.Lerp(Quaternion.Identity, layer.rot[i], Math.Min(w, 1f)))
                    : Quaternion.Lerp(rot[i], layer.rot[i], Math.Min(w, 1f));
            w = weight * layer.posCover[i];
            if (w > 0f)
                pos[i] = additive ? pos[i] + layer.pos[i] * w : Vector3.Lerp(pos[i], layer.pos[i], Math.Min(w, 1f));
        }
    }
}
