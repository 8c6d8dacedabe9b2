/*
 * Turns the enabled cameras and visible mesh renderers into Raylib draws, one camera at a time.
 * Render sorts the cameras and hands each to RenderCamera, which sets the target, viewport and
 * clearing; DrawObjects then sets the 3-D matrices and draws what CollectVisible has sorted into
 * solid groups and a see-through list. Those lists are shared fields, emptied once drawn so that
 * the next camera starts afresh. Groups outlive the frame to save rebuilding them, and a periodic
 * sweep drops the unused ones. A pending capture records the draws of the first camera to reach
 * DrawObjects.
 */
using System.Numerics;
using Ironfield.Engine.Core;
using Ironfield.Engine.Rendering;
using Raylib_cs;
using Color = Ironfield.Engine.Core.Color;
using Mesh = Ironfield.Engine.Rendering.Mesh;
using static Raylib_cs.Raylib;
using EngineMaterial = Ironfield.Engine.Rendering.Material;

namespace Ironfield.Desktop.Rendering;

/// <summary>
/// Draws the scene through every enabled camera, lowest depth first. Renderers are culled by the camera's layer
/// mask and frustum, then grouped by mesh and material so each group is one instanced draw; see-through
/// surfaces follow, far to near. The debug view, when on, is drawn into the picture the screen shows.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    const int SweepEveryFrames = 300;

    readonly LitShader lit;
    readonly SkyPainter sky;
    readonly EffectsPainter effects;
    readonly DebugLinePainter debugLines = new();
    readonly GpuMeshCache meshes;
    readonly GpuTextureCache textures;
    readonly Dictionary<long, DrawBatch> batches = new();
    readonly List<MeshRenderer> candidates = new();
    readonly List<DrawBatch> frameBatches = new();
    readonly List<long> staleKeys = new();
    readonly Stack<DrawBatch> spareBatches = new();
    readonly List<BlendedDraw> blended = new();
    Matrix4x4[] blendedRun = new Matrix4x4[64];
    readonly EngineMaterial fallbackMaterial = new(Color.Hex("#BBBBBB"), "Fallback");
    Camera[] cameraOrder = new Camera[4];
    int frame;
    /// <summary>
    /// Holds at most until the first on-screen camera of the frame is handled; off-screen ones
    /// leave it alone.
    /// </summary>
    bool screenJustCleared;
    Camera? debugCamera;
    FrameCapture? capture;
    bool capturing;

    /// <summary>Records the draws of the next frame's first scene camera into <paramref name="into"/>.</summary>
    public void CaptureNextFrame(FrameCapture into)
    {
        into.Draws.Clear();
        into.Complete = false;
        // Stays pending until a camera goes through DrawObjects, so Complete stays false while the
        // scene shader is unusable.
        capture = into;
    }

    struct BlendedDraw
    {
        public float DistanceSq;
        public Mesh Mesh;
        public EngineMaterial Material;
        public Matrix4x4 Transform;
    }

    /// <summary>
    /// Descending: 9 comes before 4, as 4.CompareTo(9) is negative. Squares sort like the distances
    /// themselves, and the order of equal ones is not fixed, since List.Sort is unstable.
    /// </summary>
    static readonly Comparison<BlendedDraw> farToNear = static (a, b) => b.DistanceSq.CompareTo(a.DistanceSq);

    public SceneRenderer(GpuTextureCache textures)
    {
        this.textures = textures;
        lit = new LitShader();
        if (!lit.IsValid) Log.Error("The scene shader did not compile or lacks its instance input; objects will not be drawn");
        sky = new SkyPainter();
        effects = new EffectsPainter(textures);
        meshes = new GpuMeshCache();
    }

    /// <summary>
    /// Draws every camera. <paramref name="screenCleared"/> says the window's colour and depth were just cleared, so
    /// a first camera over the whole window need not clear its depth again (a clear costs as much as a sky).
    /// </summary>
    public void Render(bool screenCleared)
    {
        frame++;
        screenJustCleared = screenCleared;
        int count = SortedCameras();
        // Must come before the loop, which empties the camera slots as it goes.
        debugCamera = DebugView.enabled ? LastOnScreen(count) : null;
        for (int i = 0; i < count; i++)
        {
            var cam = cameraOrder[i];
            cameraOrder[i] = null!;
            if (!EngineObject.IsAlive(cam)) continue;
            try { RenderCamera(cam); }
            catch (Exception e) { Log.Exception(e, $"Rendering camera {cam.name}"); }
        }
        debugCamera = null;
        if (frame % SweepEveryFrames == 0) Sweep();
    }

    /// <summary>
    /// The camera whose picture the screen ends up showing: the last one drawn to it that clears what came before
    /// (cameras that only clear depth lay overlays, such as a held weapon, over it).
    /// </summary>
    Camera? LastOnScreen(int count)
    {
        // With a world camera at depth 0 and a depth-only weapon camera at depth 1, the weapon is
        // passed over and the world camera returned.
        for (int i = count - 1; i >= 0; i--)
        {
            var c = cameraOrder[i];
            if (c.targetTexture is null && c.clearFlags != CameraClearFlags.DepthOnly) return c;
        }
        return null;
    }

    int SortedCameras()
    {
        var cams = Camera.enabledCameras;
        if (cameraOrder.Length < cams.Count) cameraOrder = new Camera[cams.Count * 2];
        int n = 0;
        foreach (var c in cams)
        {
            // Insertion keeps equal depths in the order they were enabled.
            int j = n++;
            // The strict comparison stops at equal depths: A, B, C at depths 1, 0, 0 come out as
            // B, C, A.
            while (j > 0 && cameraOrder[j - 1].depth > c.depth)
            {
                cameraOrder[j] = cameraOrder[j - 1];
                j--;
            }
            cameraOrder[j] = c;
        }
        return n;
    }

    void RenderCamera(Camera cam)
    {
        bool offscreen = cam.targetTexture is not null;
        if (offscreen) BeginTextureMode(textures.Target(cam.targetTexture!));

        var px = cam.pixelRect;
        int x = (int)MathF.Round(px.x), y = (int)MathF.Round(px.y);
        int w = Math.Max(1, (int)MathF.Round(px.width)), h = Math.Max(1, (int)MathF.Round(px.height));
        // Quads already queued belong to the old viewport, so they are flushed before it changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        // Clearing ignores the viewport but obeys the scissor, which therefore keeps a
        // split-screen camera from wiping its neighbours.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);

        var t = cam.transform;
        var position = t.position;
        var rotation = t.rotation;
        var sun = Light.sun;
        var sunDirection = sun is not null ? sun.direction : RenderSettings.defaultSunDirection;
        var sunColor = sun is not null ? sun.color.Scaled(sun.intensity) : Color.Hex("#FFF1DC");

        bool depthAlreadyClear = !offscreen && screenJustCleared && x == 0 && y == 0 && w == GetRenderWidth() && h == GetRenderHeight();
        // From here on this camera may write depth, so later ones on the screen must clear for
        // themselves.
        if (!offscreen) screenJustCleared = false;
        bool skybox = false;
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                // Colour is left alone, since the sky is painted after the solid objects.
                if (!depthAlreadyClear) ClearDepth();
                skybox = true;
                break;
            case CameraClearFlags.SolidColor:
                // ClearBackground wipes depth along with colour.
                ClearBackground(RaylibConvert.ToRl(cam.backgroundColor));
                break;
            case CameraClearFlags.DepthOnly:
                if (!depthAlreadyClear) ClearDepth();
                break;
        }

        if (lit.IsValid) DrawObjects(cam, position, rotation, sunDirection, sunColor, skybox);
        else if (skybox) PaintSky(cam, rotation, sunDirection, sunColor);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (offscreen) EndTextureMode();
        else Rlgl.Viewport(0, 0, GetRenderWidth(), GetRenderHeight());
    }

    /// <summary>
    /// Raylib clears colour and depth together, so colour writes are masked off to keep the
    /// picture. Depth writes must be on when this is called, or OpenGL would leave the depth as it
    /// was.
    /// </summary>
    static void ClearDepth()
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    void PaintSky(Camera cam, Quaternion rotation, Vector3 sunDirection, Color sunColor)
    {
        sky.Paint(rotation, cam.tanHalfFov, cam.aspect, sunDirection, sunColor);
        RenderStats.CountPass();
    }

    /// <summary>
    /// Solid objects, then the sky behind them (when <paramref name="paintSky"/>), then see-through meshes,
    /// then particles, trails and decals.
    /// </summary>
    void DrawObjects(Camera cam, Vector3 position, Quaternion rotation, Vector3 sunDirection, Color sunColor, bool paintSky)
    {
        CollectVisible(cam, position);

        // Kept to be put back at the end, for drawing that follows under the old projection.
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        // Keeps near above zero and far beyond it, as the projection divides by their difference:
        // 0 and 0 become 0.01 and 0.02.
        var near = MathF.Max(0.01f, cam.nearClipPlane);
        var far = MathF.Max(near + 0.01f, cam.farClipPlane);
        Rlgl.SetMatrixProjection(RaylibConvert.ToRl(RaylibConvert.Perspective(cam.fieldOfView, cam.aspect, near, far)));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRl(RaylibConvert.ViewMatrix(position, rotation)));
        Rlgl.EnableDepthTest();
        lit.SetScene(position, sunDirection, sunColor);
        capturing = capture is not null;
        if (capture is not null)
        {
            capture.Projection = Rlgl.GetMatrixProjection();
            capture.ModelView = Rlgl.GetMatrixModelview();
            capture.CameraPosition = position;
            capture.SunDirection = sunDirection;
            capture.SunColor = sunColor;
        }

        foreach (var batch in frameBatches)
        {
            Draw(batch.Mesh!, batch.Material!, batch.Transforms, batch.Count);
            // A zero count tells CollectVisible to list the group again for the next camera.
            batch.Count = 0;
        }
        frameBatches.Clear();
        if (paintSky)
        {
            PaintSky(cam, rotation, sunDirection, sunColor);
            Rlgl.EnableDepthTest();
        }

        if (blended.Count > 0)
        {
            blended.Sort(farToNear);
            // Depth is still tested against the solid objects but not written, so a see-through
            // surface cannot hide another one drawn after it.
            Rlgl.DisableDepthMask();
            // Neighbours in the far-to-near order that share mesh and material go in one instanced draw: instances
            // are drawn in order, so the blending comes out the same.
            int run = 0;
            for (int i = 0; i < blended.Count; i++)
            {
                var d = blended[i];
                if (run == blendedRun.Length) Array.Resize(ref blendedRun, run * 2);
                blendedRun[run++] = d.Transform;
                bool last = i + 1 == blended.Count;
                // A, A, B, A gives runs of 2, 1 and 1. The end of the list is tested first, as
                // there is no entry at i + 1 there.
                if (last || !ReferenceEquals(blended[i + 1].Mesh, d.Mesh) || !ReferenceEquals(blended[i + 1].Material, d.Material))
                {
                    Draw(d.Mesh, d.Material, blendedRun, run);
                    run = 0;
                }
            }
            // Depth clears and solid draws of later cameras need depth writes back on.
            Rlgl.EnableDepthMask();
            blended.Clear();
        }

        effects.Paint(EffectsDrawList.Current, cam, position, rotation);
        if (DebugView.enabled && ReferenceEquals(cam, debugCamera)) debugLines.Paint(position);

        if (capture is not null)
        {
            // Set only after the last mesh draw; dropping the reference then limits the capture to
            // one camera.
            capture.Complete = true;
            capture = null;
            capturing = false;
        }
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    void CollectVisible(Camera cam, Vector3 cameraPosition)
    {
        RenderRegistry.Current.GatherShown(cam, candidates);
        var frustum = Frustum.FromCamera(cam);
        var mask = cam.cullingMask;
        foreach (var r in candidates)
        {
            var mesh = r.mesh;
            if (mesh is null || mesh.triangleCount == 0 || !mask.Contains(r.gameObject.layer)) continue;
            var world = r.transform.localToWorldMatrix;
            var box = mesh.bounds.Transformed(world);
            if (!frustum.Intersects(box)) continue;
            var material = r.material ?? fallbackMaterial;
            if (material.isBlended)
            {
                // See-through instances stay single, since grouping them all by mesh would break
                // the far-to-near order. Distance is taken to the centre of the world-space box.
                blended.Add(new BlendedDraw
                {
                    DistanceSq = Vector3.DistanceSquared(box.center, cameraPosition),
                    Mesh = mesh,
                    Material = material,
                    Transform = RaylibConvert.ToRl(world),
                });
                continue;
            }
            // Mesh id in the upper 32 bits, material id in the lower: 2 and 5 give 0x200000005.
            // The uint cast stops a negative material id from spreading its sign over the mesh
            // half.
            long key = ((long)mesh.id << 32) | (uint)material.id;
            if (!batches.TryGetValue(key, out var batch))
            {
                if (spareBatches.Count > 0)
                {
                    batch = spareBatches.Pop();
                    batch.Reuse(mesh, material);
                }
                else batch = new DrawBatch(mesh, material);
                batches.Add(key, batch);
            }
            // The first instance for this camera puts the group on the draw list, so it is listed
            // once.
            if (batch.Count == 0)
            {
                frameBatches.Add(batch);
                batch.LastUsedFrame = frame;
            }
            batch.Add(RaylibConvert.ToRl(world));
        }
        candidates.Clear();
    }

    void Draw(Mesh mesh, EngineMaterial material, Matrix4x4[] transforms, int count)
    {
        // Pins the array so the garbage collector cannot move it during the native call. Only the
        // first count entries are drawn; the rest may be left over from earlier use.
        fixed (Matrix4x4* p = transforms) DrawInstances(mesh, material, p, count);
    }

    void DrawInstances(Mesh mesh, EngineMaterial material, Matrix4x4* transforms, int count)
    {
        var gpu = meshes.Get(mesh);
        if (gpu is null) return;
        lit.SetSurface(material, material.texture is null ? null : textures.Get(material.texture));
        // Instances are counted once per mesh, triangles once per part: 10 instances of a
        // 200-triangle part add 2000.
        RenderStats.CountVisible(count);
        foreach (var part in gpu.Parts)
        {
            DrawMeshInstanced(part, lit.Material, transforms, count);
            RenderStats.CountDraw(count * part.TriangleCount);
            if (capturing) Record(part, material, transforms, count);
        }
    }

    void Record(Raylib_cs.Mesh part, EngineMaterial material, Matrix4x4* transforms, int count)
    {
        // A copy, because the source arrays are filled again for later draws.
        var copy = new Matrix4x4[count];
        for (int i = 0; i < count; i++) copy[i] = transforms[i];
        Raylib_cs.Texture2D? texture = material.texture is null ? null : textures.Get(material.texture);
        capture!.Draws.Add(new FrameCapture.Draw(part, material, texture, copy, material.isBlended));
    }

    /// <summary>Forgets groups unused for a while and frees meshes and textures (render targets too) the game has dropped.</summary>
    void Sweep()
    {
        staleKeys.Clear();
        // A group last used in frame 10 survives the sweep at 300, being 290 frames old, and goes
        // at 600.
        foreach (var (key, batch) in batches)
            if (frame - batch.LastUsedFrame > SweepEveryFrames) staleKeys.Add(key);
        foreach (var key in staleKeys)
        {
            if (batches.Remove(key, out var stale))
            {
                stale.Release();
                spareBatches.Push(stale);
            }
        }
        // The caches free only what the garbage collector has taken, so old groups are dealt with
        // first: each refers to a mesh and a material.
        meshes.Sweep();
        textures.Sweep();
    }

    /// <summary>
    /// The texture cache was passed in from outside and is left to its owner.
    /// </summary>
    public void Dispose()
    {
        meshes.Dispose();
        sky.Dispose();
        effects.Dispose();
        lit.Dispose();
    }
}
