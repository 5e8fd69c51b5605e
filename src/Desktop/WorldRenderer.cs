using System.Diagnostics;
using System.Numerics;
using System.Runtime;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Raylib_cs;
using EngineColor = Howlwood.Engine.Core.Color;
using EngineMaterial = Howlwood.Engine.Rendering.Material;
using EngineMesh = Howlwood.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Howlwood.Desktop;

/// <summary>
/// Draws the engine's renderers from the main camera: frustum culling of moving renderers one by
/// one and of static ones by cell, then one instanced draw per mesh chunk and material, opaque
/// first and transparent after.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int UnusedFramesBeforeDrop = 7200;
    private const int SweepInterval = 240;
    private const int KindCount = 4;

    private readonly LitShader[] shaders;
    private readonly RlMaterial[] materials;
    private readonly GpuMeshCache meshes = new();
    private readonly EffectRenderer effects = new();
    private readonly Dictionary<FaceColorGrid, Texture2D> faceTextures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderBatchKey, RenderBatch> batchesByKey = new();
    private readonly List<RenderBatch> opaque = new();
    private readonly List<RenderBatch> transparent = new();
    private readonly List<RenderBatchKey> dropBuffer = new();
    private readonly List<MeshRenderer> shown = new();
    private readonly Dictionary<RenderBatchKey, int> reservations = new();
    private readonly Comparison<RenderBatch> farthestFirst = static (a, b) => b.NearestDistanceSquared.CompareTo(a.NearestDistanceSquared);
    private readonly Comparison<RenderBatch> nearestFirst = static (a, b) => a.NearestDistanceSquared.CompareTo(b.NearestDistanceSquared);
    private CameraView view;
    private int frame;

    // The room the eye is in this frame (its opening narrows what is drawn outside), and whether
    // the opening is out of view, hiding the outside altogether.
    private PortalRoom? room;
    private bool isOutsideHidden;

    // A scene came in (prepare what it may draw) or went (what was kept for it may be freed).
    private bool isPrepareDue;
    private bool isUnpinDue;

    public WorldRenderer()
    {
        // One shader and raylib material per kind, indexed by LitShaderKind, then the same kinds
        // for see-through materials.
        shaders = new LitShader[KindCount * 2];
        for (int i = 0; i < shaders.Length; i++)
        {
            shaders[i] = new LitShader((LitShaderKind)(i % KindCount), i >= KindCount);
        }

        materials = new RlMaterial[shaders.Length];
        IsReady = true;
        for (int i = 0; i < shaders.Length; i++)
        {
            materials[i] = Raylib.LoadMaterialDefault();
            if (shaders[i].IsValid)
            {
                materials[i].Shader = shaders[i].Shader;
            }

            IsReady &= shaders[i].IsValid;
        }

        SceneManager.SceneLoaded += OnSceneLoaded;
        SceneManager.SceneUnloaded += OnSceneUnloaded;
    }

    public bool IsReady { get; }

    public int DrawCalls { get; private set; }

    public int VisibleRenderers { get; private set; }

    public int TotalRenderers { get; private set; }

    public int Batches { get; private set; }

    /// <summary>Bytes of the instance lists the batches keep (room for every renderer that may join them).</summary>
    public long BatchInstanceBytes
    {
        get
        {
            long total = 0;
            foreach (KeyValuePair<RenderBatchKey, RenderBatch> pair in batchesByKey)
            {
                total += pair.Value.Instances.Length * 64L;
            }

            return total;
        }
    }

    /// <summary>Particles, trail and line segments and light glows drawn by the last frame.</summary>
    public int EffectQuads { get; private set; }

    /// <summary>Triangles sent to the GPU by the last frame (instances counted).</summary>
    public int Triangles { get; private set; }

    /// <summary>Stopwatch ticks the last frame spent in the world's draw calls alone.</summary>
    public long DrawCallTicks { get; private set; }

    /// <summary>Nanoseconds of this thread's CPU time the last frame spent in the world's draw calls.</summary>
    public long DrawCallCpuNanoseconds { get; private set; }

    /// <summary>Clears to the camera's colour and draws the world; without a camera, clears only.</summary>
    public void Draw(Camera? camera, int width, int height)
    {
        frame++;
        DrawCalls = 0;
        VisibleRenderers = 0;
        TotalRenderers = MeshRenderer.All.Count;
        Batches = 0;
        EffectQuads = 0;
        Triangles = 0;
        DrawCallTicks = 0;
        DrawCallCpuNanoseconds = 0;

        if (camera is null || width <= 0 || height <= 0)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            MarkAllHidden();
            return;
        }

        Raylib.ClearBackground(ToRaylib(camera.ClearColor));
        if (isUnpinDue || isPrepareDue)
        {
            PrepareLoaded();
        }

        view.Set(camera, (float)width / height);
        DrawSky(camera, width, height);
        Collect();
        if (!IsReady)
        {
            return;
        }

        SetSceneUniforms(camera);
        Begin3D();
        long drawStart = Stopwatch.GetTimestamp();
        long drawCpuStart = ThreadClock.Nanoseconds();

        // Near first, so the depth test spares the pixels of whatever stands behind.
        opaque.Sort(nearestFirst);
        for (int i = 0; i < opaque.Count; i++)
        {
            DrawBatch(opaque[i]);
        }

        if (transparent.Count > 0)
        {
            transparent.Sort(farthestFirst);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
            {
                DrawBatch(transparent[i]);
            }

            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }

        effects.Draw(camera, view.Position);
        DrawCalls += effects.DrawCalls;
        EffectQuads = effects.Quads;
        Raylib.EndMode3D();
        DrawCallTicks = Stopwatch.GetTimestamp() - drawStart;
        DrawCallCpuNanoseconds = ThreadClock.Nanoseconds() - drawCpuStart;

        if (frame % SweepInterval == 0)
        {
            meshes.Sweep(frame);
            DropUnusedBatches();
        }
    }

    /// <summary>Screen-space particles, over the interface.</summary>
    public void DrawScreenEffects() => effects.DrawScreen();

    public void Dispose()
    {
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
        effects.Dispose();
        meshes.Dispose();
        foreach (KeyValuePair<FaceColorGrid, Texture2D> pair in faceTextures)
        {
            Raylib.UnloadTexture(pair.Value);
        }

        faceTextures.Clear();
        for (int i = 0; i < shaders.Length; i++)
        {
            // Unloading a material also unloads its shader and textures; the face textures are gone already.
            materials[i].Maps[(int)MaterialMapIndex.Albedo].Texture = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            if (shaders[i].IsValid)
            {
                Raylib.UnloadMaterial(materials[i]);
            }
            else
            {
                shaders[i].Dispose();
            }
        }
    }

    private static Raylib_cs.Color ToRaylib(EngineColor color)
    {
        (byte r, byte g, byte b, byte a) = color.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private static Vector3 Rgb(EngineColor color) => new(color.r, color.g, color.b);

    private void MarkAllHidden()
    {
        for (int i = 0; i < shown.Count; i++)
        {
            shown[i].IsVisible = false;
        }

        shown.Clear();
    }

    /// <summary>
    /// Gathers this frame's visible renderers into batches: the moving ones tested one by one, the
    /// static ones by cell, and inside a visible cell one by one only when the cell straddles the
    /// frustum's edge. With the eye inside a room (a cave), whatever lies wholly outside the room
    /// is tested against the part of the view its opening covers. Renderers seen last frame are
    /// marked hidden first.
    /// </summary>
    private void Collect()
    {
        MeshRenderer.IsVisibilityMarked = true;
        MarkAllHidden();
        opaque.Clear();
        transparent.Clear();
        room = PortalRoom.Containing(view.Position);
        isOutsideHidden = false;
        if (room != null && !view.TrySetWindow(room.OpeningPoints, out isOutsideHidden))
        {
            room = null;
        }

        IReadOnlyList<MeshRenderer> moving = MeshRenderer.Moving;
        for (int i = 0; i < moving.Count; i++)
        {
            Consider(moving[i], true, room != null);
        }

        IReadOnlyList<StaticRendererCell> cells = MeshRenderer.Statics.Cells;
        for (int c = 0; c < cells.Count; c++)
        {
            StaticRendererCell cell = cells[c];
            if (cell.Members.Count == 0 || !view.Intersects(cell.Bounds))
            {
                continue;
            }

            // A cell touching the room is sorted member by member; one wholly outside goes by the window.
            bool isTouchingRoom = room != null && room.Bounds.Intersects(cell.Bounds);
            bool isThroughWindow = room != null && !isTouchingRoom;
            if (isThroughWindow && (isOutsideHidden || !view.IntersectsWindow(cell.Bounds)))
            {
                continue;
            }

            bool isWhollyInside = !isTouchingRoom && (isThroughWindow ? view.ContainsInWindow(cell.Bounds) : view.Contains(cell.Bounds));
            IReadOnlyList<MeshRenderer> members = cell.Members;
            for (int i = 0; i < members.Count; i++)
            {
                Consider(members[i], !isWhollyInside, room != null);
            }
        }

        Batches = opaque.Count + transparent.Count;
    }

    /// <param name="isTested">Whether the renderer's own box must be tested against the view.</param>
    /// <param name="isRoomChecked">Whether to see if it lies outside the room the eye is in, and if so test it against the opening's window.</param>
    private void Consider(MeshRenderer renderer, bool isTested, bool isRoomChecked)
    {
        EngineMesh? mesh = renderer.Mesh;
        EngineMaterial? shared = renderer.SharedMaterial;
        if (mesh == null || shared == null || mesh.VertexCount == 0 || !renderer.IsActiveAndEnabled)
        {
            return;
        }

        if (isTested)
        {
            Bounds bounds = renderer.WorldBounds;
            if (!view.Intersects(bounds))
            {
                return;
            }

            if (isRoomChecked && room != null && !room.Bounds.Intersects(bounds) && (isOutsideHidden || !view.IntersectsWindow(bounds)))
            {
                return;
            }
        }

        renderer.IsVisible = true;
        shown.Add(renderer);
        VisibleRenderers++;
        var key = new RenderBatchKey(mesh, shared);
        if (!batchesByKey.TryGetValue(key, out RenderBatch? batch))
        {
            batch = new RenderBatch(mesh, shared);
            batchesByKey.Add(key, batch);
        }

        if (batch.LastUsedFrame != frame)
        {
            batch.Clear();
            batch.LastUsedFrame = frame;
            (shared.IsTransparent ? transparent : opaque).Add(batch);
        }

        Matrix4x4 world = renderer.Transform.LocalToWorldMatrix;
        if (renderer.Instances is { } poses)
        {
            batch.AddRange(poses);
        }
        else
        {
            batch.Add(world);
        }

        float distance = Vector3.DistanceSquared(world.Translation, view.Position);
        batch.NearestDistanceSquared = MathF.Min(batch.NearestDistanceSquared, distance);
    }

    /// <summary>
    /// A gradient from a deeper blue high up to the clear colour at the horizon (where the fog
    /// fades to the same colour), drawn before the world.
    /// </summary>
    private void DrawSky(Camera camera, int width, int height)
    {
        Vector3 forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        if (flat.LengthSquared() < 1e-6f || !TryScreenY(Vector3.Normalize(flat), height, out float horizon) || horizon <= 0f)
        {
            return;
        }

        // The gradient spans the sky up to 35 degrees above the horizon, whatever the pitch.
        Vector3 high = (Vector3.Normalize(flat) * 0.819f) + new Vector3(0f, 0.574f, 0f);
        float top = TryScreenY(high, height, out float highY) ? MathF.Min(highY, horizon - 1f) : 0f;
        EngineColor low = camera.ClearColor;
        var zenith = new EngineColor(low.r * 0.55f, low.g * 0.7f, MathF.Min(1f, low.b * 1.02f), 1f);
        int topPixel = (int)top;
        int horizonPixel = Math.Min(height, (int)MathF.Ceiling(horizon));
        if (topPixel > 0)
        {
            Raylib.DrawRectangle(0, 0, width, topPixel, ToRaylib(zenith));
        }

        Raylib.DrawRectangleGradientV(0, topPixel, width, horizonPixel - topPixel, ToRaylib(zenith), ToRaylib(low));
    }

    /// <summary>Pixel row (from the top) where a direction from the camera appears; false when it lies behind.</summary>
    private bool TryScreenY(Vector3 direction, int height, out float y)
    {
        Vector4 clip = Vector4.Transform(new Vector4(view.Position + (direction * 1000f), 1f), view.View * view.Projection);
        y = 0f;
        if (clip.W <= 1e-4f)
        {
            return false;
        }

        y = (1f - (clip.Y / clip.W)) * 0.5f * height;
        return true;
    }

    private void SetSceneUniforms(Camera camera)
    {
        Vector3 lightDirection = new(0f, -1f, 0f);
        Vector3 lightColor = Vector3.Zero;
        IReadOnlyList<Light> lights = Light.All;
        for (int i = 0; i < lights.Count; i++)
        {
            Light light = lights[i];
            if (light.Type == LightType.Directional && light.IsActiveAndEnabled)
            {
                lightDirection = VectorMath.SafeNormalize(light.Transform.Forward);
                lightColor = Rgb(light.Color) * light.Intensity;
                break;
            }
        }

        var fogRange = new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.IsFogEnabled ? 1f : 0f);
        for (int i = 0; i < shaders.Length; i++)
        {
            shaders[i].SetScene(lightDirection, lightColor, Rgb(RenderSettings.AmbientColor), view.Position, Rgb(RenderSettings.FogColor), fogRange);
            shaders[i].SetSeeThrough(camera.SeeThrough);
        }
    }

    /// <summary>What BeginMode3D does, with our own projection and view in place of raylib's camera.</summary>
    private void Begin3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();

        // rlgl takes column-major floats, which is exactly the memory of a row-vector matrix.
        Matrix4x4 projection = view.Projection;
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Matrix4x4 viewMatrix = view.View;
        Rlgl.MultMatrixf((float*)&viewMatrix);
        Rlgl.EnableDepthTest();
    }

    private void DrawBatch(RenderBatch batch)
    {
        GpuMesh gpu = meshes.Get(batch.Mesh, frame);
        EngineMaterial source = batch.Material;
        FaceColorGrid? grid = gpu.IsFlat ? source.FaceColors : null;
        LitShaderKind kind = grid != null ? LitShaderKind.FlatFaceGrid : gpu.IsFlat ? LitShaderKind.Flat : gpu.IsFaceted ? LitShaderKind.Faceted : LitShaderKind.Smooth;
        int index = (int)kind + (source.IsSeeThrough ? KindCount : 0);
        LitShader shader = shaders[index];
        shader.SetMaterial(source.Color.ToVector4(), Rgb(source.Emission), source.IsUnlit);
        if (grid != null)
        {
            materials[index].Maps[(int)MaterialMapIndex.Albedo].Texture = FaceTexture(grid);
            shader.SetFaceGrid(new Vector4(grid.Origin.X, grid.Origin.Y, 1f / grid.CellSize, grid.Cells));
        }

        fixed (Matrix4x4* instances = batch.Instances)
        {
            for (int c = 0; c < gpu.Chunks.Length; c++)
            {
                Raylib.DrawMeshInstanced(gpu.Chunks[c], materials[index], instances, batch.Count);
                DrawCalls++;
                Triangles += gpu.Chunks[c].TriangleCount * batch.Count;
            }
        }
    }

    /// <summary>The grid's colours as a texture of two texels per cell, uploaded on first use.</summary>
    private Texture2D FaceTexture(FaceColorGrid grid)
    {
        if (!faceTextures.TryGetValue(grid, out Texture2D texture))
        {
            fixed (byte* pixels = grid.Rgba)
            {
                var image = new Image
                {
                    Data = pixels,
                    Width = grid.Cells * 2,
                    Height = grid.Cells,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                texture = Raylib.LoadTextureFromImage(image);
            }

            Raylib.SetTextureFilter(texture, TextureFilter.Point);
            faceTextures.Add(grid, texture);

            // The texture stays as long as the grid is drawn; nothing else reads its colours.
            grid.ReleasePixels();
        }

        return texture;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => isPrepareDue = true;

    private void OnSceneUnloaded(Scene scene) => isUnpinDue = true;

    /// <summary>
    /// After a scene came in: uploads every mesh its renderers show or may switch to by level of
    /// detail, and makes their batches with room for every renderer that may join them, so that
    /// flying over the map later uploads and grows nothing. After a scene went, what was kept for
    /// it becomes free to go once unused.
    /// </summary>
    private void PrepareLoaded()
    {
        if (isUnpinDue)
        {
            isUnpinDue = false;
            meshes.UnpinAll();
            foreach (KeyValuePair<RenderBatchKey, RenderBatch> pair in batchesByKey)
            {
                pair.Value.IsPinned = false;
            }
        }

        if (!isPrepareDue)
        {
            return;
        }

        isPrepareDue = false;
        long start = Stopwatch.GetTimestamp();
        int uploadedBefore = meshes.Count;
        reservations.Clear();
        IReadOnlyList<MeshRenderer> all = MeshRenderer.All;
        for (int i = 0; i < all.Count; i++)
        {
            MeshRenderer renderer = all[i];
            if (renderer.SharedMaterial is not { } material)
            {
                continue;
            }

            int instances = renderer.Instances?.Length ?? 1;
            Reserve(renderer.Mesh, material, instances);
            if (renderer.LodMeshes is { } levels)
            {
                for (int k = 0; k < levels.Length; k++)
                {
                    if (!ReferenceEquals(levels[k], renderer.Mesh))
                    {
                        Reserve(levels[k], material, instances);
                    }
                }
            }
        }

        foreach (KeyValuePair<RenderBatchKey, int> pair in reservations)
        {
            if (!batchesByKey.TryGetValue(pair.Key, out RenderBatch? batch))
            {
                batch = new RenderBatch(pair.Key.Mesh, pair.Key.Material) { LastUsedFrame = frame - 1 };
                batchesByKey.Add(pair.Key, batch);
            }

            batch.EnsureCapacity(pair.Value);
            batch.IsPinned = true;
            meshes.Get(pair.Key.Mesh, frame).IsPinned = true;
        }

        shown.Capacity = Math.Max(shown.Capacity, all.Count + (all.Count / 4));
        opaque.Capacity = Math.Max(opaque.Capacity, batchesByKey.Count);
        transparent.Capacity = Math.Max(transparent.Capacity, batchesByKey.Count);
        int reserved = reservations.Count;
        reservations.Clear();
        double prepareMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        // A scene's build leaves its scratch behind, and drawn-only meshes let go of their arrays
        // on upload: one compacting collection now hands that memory back while the scene is
        // coming in, instead of keeping it committed for the rest of the run.
        long committedBefore = GC.GetGCMemoryInfo().TotalCommittedBytes;
        long collectStart = Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        long committedAfter = GC.GetGCMemoryInfo().TotalCommittedBytes;
        string malloc = MemoryHolders.TryMallocInUse(out long inUse, out _) ? $", the C allocator {inUse / 1048576} MiB in use" : string.Empty;
        Log.Info($"Drawing prepared for the loaded scene: {reserved} batches, {meshes.Count - uploadedBefore} meshes uploaded, in {prepareMs:0} ms; the managed heap compacted from {committedBefore / 1048576} to {committedAfter / 1048576} MiB committed in {Stopwatch.GetElapsedTime(collectStart).TotalMilliseconds:0} ms{malloc}.");
    }

    private void Reserve(EngineMesh? mesh, EngineMaterial material, int instances)
    {
        if (mesh == null || mesh.VertexCount == 0)
        {
            return;
        }

        var key = new RenderBatchKey(mesh, material);
        reservations[key] = reservations.GetValueOrDefault(key) + instances;
    }

    private void DropUnusedBatches()
    {
        dropBuffer.Clear();
        foreach (KeyValuePair<RenderBatchKey, RenderBatch> pair in batchesByKey)
        {
            if (!pair.Value.IsPinned && frame - pair.Value.LastUsedFrame > UnusedFramesBeforeDrop)
            {
                dropBuffer.Add(pair.Key);
            }
        }

        for (int i = 0; i < dropBuffer.Count; i++)
        {
            batchesByKey.Remove(dropBuffer[i]);
        }

        dropBuffer.Clear();
    }
}
