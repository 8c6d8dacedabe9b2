namespace Ironfield.Engine.Physics;

/// <summary>
/// A plane over a square of terrain cells, in grid units, that the surface nowhere rises more than
/// <see cref="Above"/> over: h(gx, gz) ≤ A + B·gx + C·gz + Above. On sloping or rolling ground it bounds far
/// tighter than the square's highest sample, so rays running low along the ground leap over more of it.
/// </summary>
internal readonly record struct SlopeBound(float A, float B, float C, float Above)
{
    /// <summary>
    /// Whether a path at height <c>y0 + dy·t</c> over grid point <c>(gx0 + dgx·t, gz0 + dgz·t)</c> stays more than
    /// <paramref name="lift"/> above the bound for every t in [ta, tb]. The gap is linear in t, so its ends decide.
    /// </summary>
    public bool Clears(float y0, float dy, float gx0, float dgx, float gz0, float dgz, float ta, float tb, float lift)
    {
        float gap0 = y0 - A - B * gx0 - C * gz0;
        float gapRate = dy - B * dgx - C * dgz;
        return gap0 + gapRate * (gapRate >= 0f ? ta : tb) > Above + lift;
    }
}
