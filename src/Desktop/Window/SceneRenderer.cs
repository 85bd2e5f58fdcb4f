using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Rostera.Desktop.Window;

/// Draws every active visual from the main camera, over the window or into a texture at the
/// render scale. Opaque visuals that share a mesh, a material and a culling mode go to the GPU
/// as one instanced draw: under software GL each draw's change of state costs more than its
/// few hundred triangles. Unit primitives: Box 1×1×1, Sphere Ø1, Cylinder and Cone Ø1×1, Capsule Ø1×2 (the capsule
/// collider's defaults), Quad 1×1 facing -Z, Plane 1×1 facing +Y; all centred on `offset`.
sealed unsafe class SceneRenderer : IDisposable
{
    readonly Rl.Shader shader;
    // Every mesh the renderer draws, by number: the box, the plane, then each round shape's
    // levels of detail, finest first, chosen by their radius on screen.
    readonly Rl.Mesh[] meshes;
    const int CubeMesh = 0, PlaneMesh = 1, FirstRound = 2;
    static readonly int[] Sides = { 24, 16, 10, 6 };
    static readonly int[] Rings = { 16, 10, 6, 4 };
    // Largest radius in pixels each level may draw, so no outline strays half a pixel from the true circle.
    static readonly float[] MaxPixels = { float.PositiveInfinity, 24f, 10f, 3.5f };
    ViewVolume view;
    readonly int locMvp, locColor, locLightDir, locLightColor, locAmbient, locEmission, locUnlit, locMark, locMarkPeriod;
    readonly uint locModel, locNormal;
    bool marksOn;
    Matrix4x4 viewProjection;
    // Opaque batches by what they share, and this frame's in the order first met, so the
    // drawing order follows the world's. A batch unused for a while is dropped, so materials of
    // scenes gone by are not kept for good.
    readonly Dictionary<BatchKey, Batch> batches = new();
    readonly List<Batch> drawing = new();
    readonly List<BatchKey> stale = new();
    int frame;
    const int Unused = 1024;
    // This frame's opaque instances as met, with the number of their batch in `drawing`; then
    // every instance laid out batch by batch in the one buffer the GPU reads this frame.
    // Room for a busy arena from the start, so a fight filling up does not grow them mid-way.
    Instance[] met = new Instance[1024];
    int[] metBatch = new int[1024];
    int metCount;
    Instance[] laidOut = new Instance[1024];
    uint instanceBuffer;
    // See-through visuals are drawn one by one, after the rest, in the world's order.
    readonly List<Batch> transparent = new();
    readonly List<Batch> transparentPool = new();
    Instance[] transparentItems = new Instance[16];
    readonly List<Visual> billboards = new();
    readonly TextPainter text;
    Rl.RenderTexture2D target;
    bool hasTarget;

    static readonly Matrix4x4 QuadTurn = Matrix4x4.CreateRotationX(MathF.PI / 2);      // raylib planes face +Y

    public SceneRenderer(TextPainter text)
    {
        this.text = text;
        shader = LoadShaderFromMemory(Lighting.Vertex, Lighting.Fragment);
        locMvp = GetShaderLocation(shader, "mvp");
        locColor = GetShaderLocation(shader, "colDiffuse");
        locLightDir = GetShaderLocation(shader, "lightDir");
        locLightColor = GetShaderLocation(shader, "lightColor");
        locAmbient = GetShaderLocation(shader, "ambient");
        locEmission = GetShaderLocation(shader, "emission");
        locUnlit = GetShaderLocation(shader, "unlit");
        locMark = GetShaderLocation(shader, "mark");
        locMarkPeriod = GetShaderLocation(shader, "markPeriod");
        locModel = (uint)GetShaderLocationAttrib(shader, "instanceModel");
        locNormal = (uint)GetShaderLocationAttrib(shader, "instanceNormal");
        meshes = new Rl.Mesh[FirstRound + 4 * Sides.Length];
        meshes[CubeMesh] = GenMeshCube(1, 1, 1);
        meshes[PlaneMesh] = GenMeshPlane(1, 1, 1, 1);
        for (int i = 0; i < Sides.Length; i++)
        {
            meshes[Round(Shape.Sphere, i)] = Meshes.Sphere(Rings[i], Sides[i]);
            meshes[Round(Shape.Cylinder, i)] = Meshes.Upload(Meshes.Cylinder(Sides[i]));
            meshes[Round(Shape.Cone, i)] = Meshes.Upload(Meshes.Cone(Sides[i]));
            meshes[Round(Shape.Capsule, i)] = Meshes.Capsule(Sides[i], Rings[i]);
        }
    }

    static int Round(Shape shape, int level) => FirstRound + level + Sides.Length * shape switch
    {
        Shape.Sphere => 0,
        Shape.Cylinder => 1,
        Shape.Cone => 2,
        _ => 3,
    };

    /// What the last `Render` sent to the GPU: mesh draws and their triangles (texts not counted).
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    /// Draws the 3D view over the whole window; call between BeginDrawing and EndDrawing, before
    /// the UI. At full scale it goes straight to the window: under software GL a texture of the
    /// window's size costs a full-screen copy and a wait for the view to finish before it.
    /// Any other scale draws into a texture of that size, stretched over the window.
    public void Render(World world, int width, int height)
    {
        float scale = world.App.renderScale;
        DrawCalls = 0;
        Triangles = 0;
        if (scale == 1f)
        {
            if (hasTarget) { UnloadRenderTexture(target); hasTarget = false; }
            DrawView(world, width, height);
            return;
        }
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        EnsureTarget(w, h);
        BeginTextureMode(target);
        DrawView(world, w, h);
        EndTextureMode();
        var tex = target.Texture;
        // Render textures are stored upside down: flip the source rectangle.
        DrawTexturePro(tex, new Rl.Rectangle(0, 0, tex.Width, -tex.Height), new Rl.Rectangle(0, 0, width, height), Vector2.Zero, 0, Rl.Color.White);
    }

    void DrawView(World world, int w, int h)
    {
        var cam = FindCamera(world);
        ClearBackground(Convert.Color(cam?.backgroundColor ?? new Color(0.12f, 0.13f, 0.18f)));
        if (cam is null) return;
        // The view stays opaque: see-through things blend their colour in but leave the alpha
        // as cleared, or the texture's copy onto the window would darken what they cover.
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.ColorMask(true, true, true, false);
        var camera = RaylibCamera(cam);
        Rl.Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        BeginMode3D(camera);
        // Each instance brings its own model matrix: the shader gets the camera's part alone.
        viewProjection = Rl.Raymath.MatrixMultiply(Rl.Rlgl.GetMatrixModelview(), Rl.Rlgl.GetMatrixProjection());
        view = ViewVolume.Of(cam, (float)w / h, h);
        SetLight(world);
        SetMarks(world, h);
        Collect(world);
        Upload();
        for (int i = 0; i < drawing.Count; i++) Submit(drawing[i]);
        // Text is depth-tested, so a boss in front of a sign hides it; it goes before the
        // see-through things (lamp beams), which would otherwise hide it behind their glow.
        DrawBillboards(cam, h);
        // See-through ones last, so what is behind them is already there.
        for (int i = 0; i < transparent.Count; i++) Submit(transparent[i]);
        if (instanceBuffer != 0) { Rl.Rlgl.UnloadVertexBuffer(instanceBuffer); instanceBuffer = 0; }
        EndMode3D();
        Rl.Rlgl.ColorMask(true, true, true, true);
    }

    void EnsureTarget(int w, int h)
    {
        if (hasTarget && target.Texture.Width == w && target.Texture.Height == h) return;
        if (hasTarget) UnloadRenderTexture(target);
        target = LoadRenderTexture(w, h);
        SetTextureFilter(target.Texture, Rl.TextureFilter.Bilinear);
        hasTarget = true;
    }

    static Camera? FindCamera(World world)
    {
        var tagged = world.FindWithTag("MainCamera");
        var c = tagged?.GetComponent<Camera>();
        return c is not null && c.enabled ? c : null;
    }

    static Rl.Camera3D RaylibCamera(Camera cam)
    {
        var t = cam.transform;
        var pos = Convert.Point(t.position);
        return new Rl.Camera3D(pos, pos + Convert.Direction(t.forward), Convert.Direction(t.up), cam.fieldOfView, Rl.CameraProjection.Perspective);
    }

    void SetLight(World world)
    {
        Light? light = null;
        var objects = world.Objects;
        for (int i = 0; i < objects.Count && light is null; i++)
        {
            var o = objects[i];
            if (!o.activeInHierarchy) continue;
            var l = o.GetComponent<Light>();
            if (l is not null && l.enabled) light = l;
        }
        Vector3 dir = light is null ? Vector3.Normalize(new Vector3(0.3f, -1, 0.5f)) : Vector3.Normalize(Convert.Direction(light.transform.forward));
        Vector3 col = light is null ? new Vector3(0.8f) : Convert.Rgb(light.color) * light.intensity;
        Vector3 amb = light is null ? new Vector3(0.4f) : Convert.Rgb(light.ambient);
        SetShaderValue(shader, locLightDir, &dir, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locLightColor, &col, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locAmbient, &amb, Rl.ShaderUniformDataType.Vec3);
    }

    // The marks' bands keep one size on the window whatever the render scale.
    void SetMarks(World world, int targetHeight)
    {
        marksOn = world.App.surfaceMarks;
        float period = MathF.Max(4f, targetHeight / 40f);
        SetShaderValue(shader, locMarkPeriod, &period, Rl.ShaderUniformDataType.Float);
    }

    /// Sorts this frame's visible visuals into batches, see-through ones and billboard texts.
    void Collect(World world)
    {
        billboards.Clear();
        drawing.Clear();
        metCount = 0;
        for (int i = 0; i < transparent.Count; i++) transparentPool.Add(transparent[i]);
        transparent.Clear();
        frame++;
        if (frame % Unused == 0) DropUnused();
        var objects = world.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.activeInHierarchy) continue;
            var comps = o.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                if (comps[j] is not Visual v || !v.enabled) continue;
                if (v.shape == Shape.TextBillboard) { billboards.Add(v); continue; }
                var m = Matrix4x4.CreateScale(v.size) * Matrix4x4.CreateTranslation(v.offset) * o.transform.localToWorldMatrix;
                var (centre, radius) = PrimitiveBounds.Sphere(v.shape, m);
                // A hair of slack for the capsule's widened body and rounding in the projection.
                if (!view.MaySee(centre, radius * 1.01f + 0.001f)) continue;
                var (mesh, model) = Place(v.shape, m, centre, radius);
                var key = new BatchKey(mesh, v.material ?? Fallback, v.shape is Shape.Quad or Shape.Plane || m.GetDeterminant() < 0);
                if ((v.material?.color.a ?? 1f) < 0.999f) AddTransparent(key, model);
                else AddOpaque(key, model);
            }
        }
    }

    void AddOpaque(BatchKey key, in Matrix4x4 model)
    {
        if (!batches.TryGetValue(key, out var batch)) batches[key] = batch = new Batch(key);
        if (batch.frame != frame)
        {
            batch.frame = frame;
            batch.count = 0;
            batch.number = drawing.Count;
            drawing.Add(batch);
        }
        batch.count++;
        if (metCount == met.Length)
        {
            Array.Resize(ref met, metCount * 2);
            Array.Resize(ref metBatch, metCount * 2);
        }
        met[metCount] = Instance.Of(model);
        metBatch[metCount++] = batch.number;
    }

    void AddTransparent(BatchKey key, in Matrix4x4 model)
    {
        Batch batch;
        if (transparentPool.Count > 0)
        {
            batch = transparentPool[^1];
            transparentPool.RemoveAt(transparentPool.Count - 1);
            batch.key = key;
        }
        else batch = new Batch(key);
        batch.count = 1;
        if (transparent.Count == transparentItems.Length) Array.Resize(ref transparentItems, transparent.Count * 2);
        transparentItems[transparent.Count] = Instance.Of(model);
        transparent.Add(batch);
    }

    /// Lays the instances out batch by batch, see-through ones last, and sends them in one buffer.
    void Upload()
    {
        int total = metCount + transparent.Count;
        if (total == 0) return;
        if (laidOut.Length < total) laidOut = new Instance[Math.Max(total, laidOut.Length * 2)];
        int at = 0;
        for (int i = 0; i < drawing.Count; i++)
        {
            drawing[i].start = at;
            drawing[i].filled = at;
            at += drawing[i].count;
        }
        for (int k = 0; k < metCount; k++) laidOut[drawing[metBatch[k]].filled++] = met[k];
        for (int i = 0; i < transparent.Count; i++)
        {
            transparent[i].start = at;
            laidOut[at++] = transparentItems[i];
        }
        fixed (Instance* items = laidOut) instanceBuffer = Rl.Rlgl.LoadVertexBuffer(items, total * sizeof(Instance), false);
    }

    void DropUnused()
    {
        foreach (var (key, batch) in batches)
            if (frame - batch.frame >= Unused) stale.Add(key);
        for (int i = 0; i < stale.Count; i++) batches.Remove(stale[i]);
        stale.Clear();
    }

    /// The mesh a visual draws and its placement in raylib's space.
    (int mesh, Matrix4x4 model) Place(Shape shape, in Matrix4x4 world, Vector3 centre, float bound) => shape switch
    {
        Shape.Sphere or Shape.Cylinder or Shape.Cone or Shape.Capsule => (Round(shape, Detail(shape, world, centre, bound)), Convert.Placement(world)),
        Shape.Plane => (PlaneMesh, Convert.Placement(world)),
        Shape.Quad => (PlaneMesh, Convert.Placement(QuadTurn * world)),
        _ => (CubeMesh, Convert.Placement(world)),
    };

    /// One instanced draw: the batch's placements ride in the frame's instance buffer, beside
    /// the mesh's own.
    void Submit(Batch batch)
    {
        var mat = batch.key.Material;
        var mesh = meshes[batch.key.Mesh];
        Rl.Rlgl.EnableShader(shader.Id);
        SetShaderValueMatrix(shader, locMvp, viewProjection);
        var color = Convert.Color(mat.color);
        var diffuse = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        var emission = Convert.Rgb(mat.emission);
        int unlit = mat.unlit ? 1 : 0;
        int mark = marksOn ? (int)mat.mark : 0;
        SetShaderValue(shader, locColor, &diffuse, Rl.ShaderUniformDataType.Vec4);
        SetShaderValue(shader, locEmission, &emission, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locUnlit, &unlit, Rl.ShaderUniformDataType.Int);
        SetShaderValue(shader, locMark, &mark, Rl.ShaderUniformDataType.Int);

        if (batch.key.TwoSided) Rl.Rlgl.DisableBackfaceCulling();
        Rl.Rlgl.EnableVertexArray(mesh.VaoId);
        Rl.Rlgl.EnableVertexBuffer(instanceBuffer);
        int from = batch.start * sizeof(Instance);
        for (uint c = 0; c < 4; c++) Attribute(locModel + c, 4, from + (int)c * 16);
        for (uint c = 0; c < 3; c++) Attribute(locNormal + c, 3, from + 64 + (int)c * 16);
        if (mesh.Indices is not null) Rl.Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, batch.count);
        else Rl.Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, batch.count);
        Rl.Rlgl.DisableVertexBuffer();
        Rl.Rlgl.DisableVertexArray();
        if (batch.key.TwoSided) Rl.Rlgl.EnableBackfaceCulling();
        Rl.Rlgl.DisableShader();

        DrawCalls++;
        Triangles += (long)mesh.TriangleCount * batch.count;
    }

    static void Attribute(uint location, int components, int offset)
    {
        const int Float = 0x1406;
        Rl.Rlgl.EnableVertexAttribute(location);
        Rl.Rlgl.SetVertexAttribute(location, components, Float, false, sizeof(Instance), offset);
        Rl.Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    /// The coarsest level whose outline stays within half a pixel of the round shape on screen,
    /// measured at the shape's nearest possible depth.
    int Detail(Shape shape, in Matrix4x4 world, Vector3 centre, float bound)
    {
        float px = view.PixelRadius(centre, bound, PrimitiveBounds.RoundRadius(shape, world));
        int level = 0;
        while (level + 1 < MaxPixels.Length && px <= MaxPixels[level + 1]) level++;
        return level;
    }

    static readonly Material Fallback = new("default", Color.white);

    /// Billboard texts always face the camera and stand in the world at their own size.
    void DrawBillboards(Camera cam, int h)
    {
        if (billboards.Count == 0) return;
        var ct = cam.transform;
        var camPos = ct.position;
        var forward = ct.forward;
        var right = Convert.Direction(ct.right);
        var up = Convert.Direction(ct.up);
        float focal = h / (2f * MathF.Tan(cam.fieldOfView * MathUtil.Deg2Rad * 0.5f));
        for (int i = 0; i < billboards.Count; i++)
        {
            var v = billboards[i];
            if (v.text.Length == 0) continue;
            var p = v.transform.TransformPoint(v.offset);
            float depth = Vector3.Dot(p - camPos, forward);
            if (depth <= cam.nearClipPlane || depth >= cam.farClipPlane) continue;
            float height = v.textHeight * v.transform.lossyScale.Y;
            if (height * focal / depth < 2) continue;
            var color = v.material?.color ?? Color.white;
            if (v.material is { } m) color = new Color(MathF.Min(1, m.color.r + m.emission.r), MathF.Min(1, m.color.g + m.emission.g), MathF.Min(1, m.color.b + m.emission.b), m.color.a);
            text.Draw3D(v.text, Convert.Point(p), right, up, height, color);
        }
        // The glyphs wait in raylib's batch; draw them now, before the see-through meshes.
        Rl.Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (hasTarget) UnloadRenderTexture(target);
        foreach (var m in meshes) UnloadMesh(m);
        UnloadShader(shader);
    }
}

/// What one instanced draw shares. Materials compare by reference: two alike are still two.
readonly record struct BatchKey(int Mesh, Material Material, bool TwoSided);

/// One instance as the vertex shader reads it: the model matrix and, in its first three rows,
/// the matrix that turns normals (both as GL's column-major matrices).
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
struct Instance
{
    public Matrix4x4 Model;
    public Matrix4x4 Normal;

    public static Instance Of(in Matrix4x4 model)
    {
        Matrix4x4.Invert(model, out var inverse);
        return new Instance { Model = model, Normal = Matrix4x4.Transpose(inverse) };
    }
}

/// Visuals drawn together: how many this frame and where they start in the instance buffer.
sealed class Batch
{
    public BatchKey key;
    public int count, start, filled, number, frame;

    public Batch(BatchKey key) => this.key = key;
}
