using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using Color = Ironfield.Engine.Core.Color;
using Texture2D = Ironfield.Engine.Rendering.Texture2D;

namespace Ironfield.Desktop.Rendering;

/// <summary>
/// Draws the frame's particles, trails and decals (<see cref="EffectsDrawList"/>) for one camera, after the scene's
/// solid and see-through meshes: decals first (nudged towards the eye so they sit on their surface), then covering
/// trails and billboards far to near, then added light in any order. Depth-tested, never writing depth; every item
/// is culled by the camera's layer mask. Quads are built on the CPU each frame and go through Raylib's batch.
/// </summary>
internal sealed class EffectsPainter : IDisposable
{
    /// <summary>Decals move this share of their distance towards the eye (at least a centimetre) to win against their surface.</summary>
    const float DecalPull = 0.0015f, MinDecalPull = 0.01f;

    readonly Shader shader;
    readonly int cameraLoc, fogColorLoc, fogRangeLoc, additiveLoc;
    readonly GpuTextureCache textures;
    readonly List<Texture2D> addedTextures = new();
    uint boundTexture;
    int textureRuns;

    public EffectsPainter(GpuTextureCache textures)
    {
        this.textures = textures;
        shader = LoadShaderFromMemory(ShaderSources.EffectVertex, ShaderSources.EffectFragment);
        cameraLoc = GetShaderLocation(shader, "cameraPosition");
        fogColorLoc = GetShaderLocation(shader, "fogColor");
        fogRangeLoc = GetShaderLocation(shader, "fogRange");
        additiveLoc = GetShaderLocation(shader, "additive");
    }

    /// <summary>Paints the effects a camera sees; the 3-D matrices of that camera must be current.</summary>
    public void Paint(EffectsDrawList list, Camera camera, Vector3 eye, Quaternion view)
    {
        if (list.billboards.Length == 0 && list.ribbons.Length == 0 && list.decals.Length == 0) return;
        var mask = camera.cullingMask;
        var right = Vector3.Transform(Vector3.UnitX, view);
        var up = Vector3.Transform(Vector3.UnitY, view);
        // What one pixel spans per metre of distance from the eye.
        float pixel = 2f * camera.tanHalfFov / camera.pixelHeight;
        list.SortBillboardsBackToFront(eye);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        BeginShaderMode(shader);
        SetShaderValue(shader, cameraLoc, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, fogColorLoc, RaylibConvert.Rgb(RenderSettings.fogColor), ShaderUniformDataType.Vec3);
        var range = RenderSettings.fog ? new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance) : Vector2.Zero;
        SetShaderValue(shader, fogRangeLoc, range, ShaderUniformDataType.Vec2);
        textureRuns = 0;

        foreach (var blend in stackalloc[] { EffectBlend.Alpha, EffectBlend.Additive })
        {
            bool additive = blend == EffectBlend.Additive;
            SetShaderValue(shader, additiveLoc, additive ? 1f : 0f, ShaderUniformDataType.Float);
            BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            boundTexture = 0;
            if (!additive)
                foreach (ref readonly var d in list.decals)
                    if (mask.Contains(d.layer)) Decal(d, eye);
            foreach (ref readonly var r in list.ribbons)
                if (r.blend == blend && mask.Contains(r.layer)) Ribbon(r, list.ribbonPoints, eye, pixel);
            if (additive) AddedLight(list.billboards, mask, eye, right, up);
            else
                foreach (ref readonly var b in list.billboards)
                    if (b.blend == blend && mask.Contains(b.layer)) Billboard(b, eye, right, up);
            // Ending alpha blending does not flush Raylib's batch, so its quads must go before the fog uniform changes.
            Rlgl.DrawRenderBatchActive();
            EndBlendMode();
        }

        EndShaderMode();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        for (int i = 0; i < textureRuns; i++) RenderStats.CountPass();
    }

    /// <summary>
    /// Added light comes out the same in any order, so it goes one texture at a time: flashes, tracers and flames
    /// interleaved by distance would otherwise cost a draw at every change.
    /// </summary>
    void AddedLight(ReadOnlySpan<EffectBillboard> billboards, LayerMask mask, Vector3 eye, Vector3 right, Vector3 up)
    {
        addedTextures.Clear();
        foreach (ref readonly var b in billboards)
            if (b.blend == EffectBlend.Additive && mask.Contains(b.layer) && !addedTextures.Contains(b.texture)) addedTextures.Add(b.texture);
        foreach (var texture in addedTextures)
            foreach (ref readonly var b in billboards)
                if (ReferenceEquals(b.texture, texture) && b.blend == EffectBlend.Additive && mask.Contains(b.layer)) Billboard(b, eye, right, up);
        addedTextures.Clear();
    }

    void Use(Texture2D? texture)
    {
        uint id = texture is null ? Rlgl.GetTextureIdDefault() : textures.Get(texture).Id;
        if (id == boundTexture) return;
        boundTexture = id;
        textureRuns++;
        Rlgl.SetTexture(id);
    }

    void Billboard(in EffectBillboard b, Vector3 eye, Vector3 right, Vector3 up)
    {
        if (b.size <= 0f || b.color.a <= 0f) return;
        Use(b.texture);
        Vector3 p0, p1, p2, p3;
        if (b.stretchLength > 0f)
        {
            // Long axis along the stretch, turned about it to face the eye; texture left-to-right from tail to head.
            var dir = b.stretchDirection;
            var side = MathEx.NormalizeSafe(Vector3.Cross(dir, eye - b.position));
            if (side == Vector3.Zero) side = right;
            var half = dir * (b.stretchLength * 0.5f);
            var w = side * (b.size * 0.5f);
            p0 = b.position - half + w;
            p1 = b.position - half - w;
            p2 = b.position + half - w;
            p3 = b.position + half + w;
            Quad(p0, p1, p2, p3, b.color, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f));
            return;
        }
        var (sin, cos) = MathF.SinCos(b.rotation * MathEx.Deg2Rad);
        // Counter-clockwise as the viewer sees it: the quad's right edge swings up.
        var r = (right * cos + up * sin) * (b.size * 0.5f);
        var u = (up * cos - right * sin) * (b.size * 0.5f);
        p0 = b.position - r + u;
        p1 = b.position - r - u;
        p2 = b.position + r - u;
        p3 = b.position + r + u;
        Quad(p0, p1, p2, p3, b.color, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f));
    }

    void Ribbon(in EffectRibbon r, ReadOnlySpan<EffectRibbonPoint> points, Vector3 eye, float pixel)
    {
        int n = r.pointCount;
        if (n < 2 || r.firstPoint < 0 || r.firstPoint + n > points.Length) return;
        Use(r.texture);
        var run = points.Slice(r.firstPoint, n);
        float least = r.minPixelWidth * pixel;
        Side(run, 0, eye, least, out var prevLeft, out var prevRight);
        for (int i = 1; i < n; i++)
        {
            Side(run, i, eye, least, out var left, out var rightEdge);
            float u0 = (i - 1) / (float)(n - 1), u1 = i / (float)(n - 1);
            QuadColoured(prevLeft, prevRight, rightEdge, left, run[i - 1].color, run[i].color, u0, u1);
            prevLeft = left;
            prevRight = rightEdge;
        }
    }

    /// <summary>
    /// The strip's two edges at point <paramref name="i"/>: across the line there and facing the eye, at least
    /// <paramref name="least"/> wide per metre from the eye.
    /// </summary>
    static void Side(ReadOnlySpan<EffectRibbonPoint> run, int i, Vector3 eye, float least, out Vector3 left, out Vector3 right)
    {
        var p = run[i].position;
        var before = run[Math.Max(0, i - 1)].position;
        var after = run[Math.Min(run.Length - 1, i + 1)].position;
        var tangent = MathEx.NormalizeSafe(before - after);
        var toEye = eye - p;
        var side = MathEx.NormalizeSafe(Vector3.Cross(tangent, toEye));
        float width = least > 0f ? MathF.Max(run[i].width, least * toEye.Length()) : run[i].width;
        var w = side * (width * 0.5f);
        left = p + w;
        right = p - w;
    }

    void Decal(in EffectDecal d, Vector3 eye)
    {
        if (d.color.a <= 0f || d.size.X <= 0f || d.size.Y <= 0f) return;
        // Seen from behind its surface there is nothing to draw.
        if (Vector3.Dot(eye - d.centre, d.normal) <= 0f) return;
        Use(d.texture);
        var toEye = eye - d.centre;
        float distance = toEye.Length();
        var pull = distance > 1e-4f ? toEye / distance * MathF.Max(MinDecalPull, distance * DecalPull) : Vector3.Zero;
        var c = d.centre + pull;
        var r = d.right * (d.size.X * 0.5f);
        var u = d.up * (d.size.Y * 0.5f);
        // The texture's top row at +up, its left edge at -right.
        Quad(c - r + u, c - r - u, c + r - u, c + r + u, d.color, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f));
    }

    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td)
    {
        var (r, g, bl, al) = color.ToBytes();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r, g, bl, al);
        Vertex(a, ta);
        Vertex(b, tb);
        Vertex(c, tc);
        Vertex(d, td);
        Rlgl.End();
    }

    /// <summary>A strip step from the colour at one end to the colour at the other; the texture runs along u.</summary>
    static void QuadColoured(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color from, Color to, float u0, float u1)
    {
        var (r0, g0, b0, a0) = from.ToBytes();
        var (r1, g1, b1, a1) = to.ToBytes();
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(r0, g0, b0, a0);
        Vertex(a, new Vector2(u0, 0f));
        Vertex(b, new Vector2(u0, 1f));
        Rlgl.Color4ub(r1, g1, b1, a1);
        Vertex(c, new Vector2(u1, 1f));
        Vertex(d, new Vector2(u1, 0f));
        Rlgl.End();
    }

    static void Vertex(Vector3 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose() => UnloadShader(shader);
}
