using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Rostera.Desktop.Window;

/// Draws every active visual from the main camera into a texture at the render scale.
/// Unit primitives: Box 1×1×1, Sphere Ø1, Cylinder and Cone Ø1×1, Capsule Ø1×2 (the capsule
/// collider's defaults), Quad 1×1 facing -Z, Plane 1×1 facing +Y; all centred on `offset`.
sealed unsafe class SceneRenderer : IDisposable
{
    readonly Rl.Shader shader;
    Rl.Material material;
    readonly Rl.Mesh cube, plane;
    // Round shapes come in levels of detail, finest first, chosen by their radius on screen.
    readonly Rl.Mesh[] spheres, cylinders, cones, capsules;
    static readonly int[] Sides = { 24, 16, 10, 6 };
    static readonly int[] Rings = { 16, 10, 6, 4 };
    // Largest radius in pixels each level may draw, so no outline strays half a pixel from the true circle.
    static readonly float[] MaxPixels = { float.PositiveInfinity, 24f, 10f, 3.5f };
    ViewVolume view;
    readonly int locLightDir, locLightColor, locAmbient, locEmission, locUnlit, locMark, locMarkPeriod;
    bool marksOn;
    readonly List<(Visual v, Matrix4x4 m)> transparent = new();
    readonly List<Visual> billboards = new();
    readonly TextPainter text;
    Rl.RenderTexture2D target;
    bool hasTarget;

    static readonly Matrix4x4 Base = Matrix4x4.CreateTranslation(0, -0.5f, 0);       // raylib cylinders and cones stand on y = 0
    static readonly Matrix4x4 CapsuleBody = Matrix4x4.CreateScale(1.004f, 1, 1.004f);
    static readonly Matrix4x4 QuadTurn = Matrix4x4.CreateRotationX(MathF.PI / 2);      // raylib planes face +Y

    public SceneRenderer(TextPainter text)
    {
        this.text = text;
        shader = LoadShaderFromMemory(Lighting.Vertex, Lighting.Fragment);
        shader.Locs[(int)Rl.ShaderLocationIndex.MatrixMvp] = GetShaderLocation(shader, "mvp");
        shader.Locs[(int)Rl.ShaderLocationIndex.MatrixNormal] = GetShaderLocation(shader, "matNormal");
        shader.Locs[(int)Rl.ShaderLocationIndex.ColorDiffuse] = GetShaderLocation(shader, "colDiffuse");
        locLightDir = GetShaderLocation(shader, "lightDir");
        locLightColor = GetShaderLocation(shader, "lightColor");
        locAmbient = GetShaderLocation(shader, "ambient");
        locEmission = GetShaderLocation(shader, "emission");
        locUnlit = GetShaderLocation(shader, "unlit");
        locMark = GetShaderLocation(shader, "mark");
        locMarkPeriod = GetShaderLocation(shader, "markPeriod");
        material = LoadMaterialDefault();
        material.Shader = shader;
        cube = GenMeshCube(1, 1, 1);
        plane = GenMeshPlane(1, 1, 1, 1);
        spheres = new Rl.Mesh[Sides.Length];
        cylinders = new Rl.Mesh[Sides.Length];
        cones = new Rl.Mesh[Sides.Length];
        capsules = new Rl.Mesh[Sides.Length];
        for (int i = 0; i < Sides.Length; i++)
        {
            spheres[i] = GenMeshSphere(0.5f, Rings[i], Sides[i]);
            cylinders[i] = GenMeshCylinder(0.5f, 1, Sides[i]);
            cones[i] = GenMeshCone(0.5f, 1, Sides[i]);
            capsules[i] = Capsule(cylinders[i], spheres[i]);
        }
    }

    /// The last frame's 3D view; valid after `Render`.
    public Rl.Texture2D Texture => target.Texture;

    /// What the last `Render` sent to the GPU: mesh draws and their triangles (texts not counted).
    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    public void Render(World world, int width, int height)
    {
        float scale = world.App.renderScale;
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        EnsureTarget(w, h);

        DrawCalls = 0;
        Triangles = 0;
        BeginTextureMode(target);
        var cam = FindCamera(world);
        ClearBackground(Convert.Color(cam?.backgroundColor ?? new Color(0.12f, 0.13f, 0.18f)));
        if (cam is not null)
        {
            var camera = RaylibCamera(cam);
            Rl.Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
            BeginMode3D(camera);
            view = ViewVolume.Of(cam, (float)w / h, h);
            SetLight(world);
            SetMarks(world, h);
            DrawVisuals(world);
            // Text is depth-tested, so a boss in front of a sign hides it; it goes before the
            // see-through things (lamp beams), which would otherwise hide it behind their glow.
            DrawBillboards(cam, h);
            DrawTransparent();
            EndMode3D();
        }
        EndTextureMode();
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

    void DrawVisuals(World world)
    {
        transparent.Clear();
        billboards.Clear();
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
                if ((v.material?.color.a ?? 1f) < 0.999f) transparent.Add((v, m));
                else Draw(v, m);
            }
        }
    }

    /// Transparent ones last so what is behind them is already there.
    void DrawTransparent()
    {
        for (int i = 0; i < transparent.Count; i++) Draw(transparent[i].v, transparent[i].m);
    }

    void Draw(Visual v, Matrix4x4 world)
    {
        var mat = v.material ?? Fallback;
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = Convert.Color(mat.color);
        var emission = Convert.Rgb(mat.emission);
        int unlit = mat.unlit ? 1 : 0;
        SetShaderValue(shader, locEmission, &emission, Rl.ShaderUniformDataType.Vec3);
        SetShaderValue(shader, locUnlit, &unlit, Rl.ShaderUniformDataType.Int);
        int mark = marksOn ? (int)mat.mark : 0;
        SetShaderValue(shader, locMark, &mark, Rl.ShaderUniformDataType.Int);

        bool twoSided = v.shape is Shape.Quad or Shape.Plane || world.GetDeterminant() < 0;
        if (twoSided) Rl.Rlgl.DisableBackfaceCulling();
        switch (v.shape)
        {
            case Shape.Box: Submit(cube, world); break;
            case Shape.Sphere: Submit(spheres[Detail(v.shape, world)], world); break;
            case Shape.Cylinder: Submit(cylinders[Detail(v.shape, world)], Base * world); break;
            case Shape.Cone: Submit(cones[Detail(v.shape, world)], Base * world); break;
            case Shape.Plane: Submit(plane, world); break;
            case Shape.Quad: Submit(plane, QuadTurn * world); break;
            case Shape.Capsule: Submit(capsules[Detail(v.shape, world)], world); break;
        }
        if (twoSided) Rl.Rlgl.EnableBackfaceCulling();
    }

    /// Body and caps of one level in one mesh, so a capsule is one draw. The body is a hair wider
    /// than the caps so their rims never fight over the same pixels. The parts' placements are
    /// along Y and across X and Z, which mirroring Z leaves alone, so they apply in raylib's space.
    static Rl.Mesh Capsule(Rl.Mesh body, Rl.Mesh cap)
    {
        int n = Corners(body) + 2 * Corners(cap);
        var mesh = new Rl.Mesh(n, n / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        int at = 0;
        Append(ref mesh, ref at, body, Base * CapsuleBody);
        Append(ref mesh, ref at, cap, Matrix4x4.CreateTranslation(0, 0.5f, 0));
        Append(ref mesh, ref at, cap, Matrix4x4.CreateTranslation(0, -0.5f, 0));
        UploadMesh(ref mesh, false);
        return mesh;
    }

    static int Corners(in Rl.Mesh m) => m.Indices is null ? m.VertexCount : m.TriangleCount * 3;

    static void Append(ref Rl.Mesh to, ref int at, in Rl.Mesh from, Matrix4x4 place)
    {
        Matrix4x4.Invert(place, out var inverse);
        var normalPlace = Matrix4x4.Transpose(inverse);
        int corners = Corners(from);
        for (int c = 0; c < corners; c++, at++)
        {
            int i = from.Indices is null ? c : from.Indices[c];
            var p = Vector3.Transform(new Vector3(from.Vertices[3 * i], from.Vertices[3 * i + 1], from.Vertices[3 * i + 2]), place);
            var nrm = Vector3.Normalize(Vector3.TransformNormal(new Vector3(from.Normals[3 * i], from.Normals[3 * i + 1], from.Normals[3 * i + 2]), normalPlace));
            to.Vertices[3 * at] = p.X; to.Vertices[3 * at + 1] = p.Y; to.Vertices[3 * at + 2] = p.Z;
            to.Normals[3 * at] = nrm.X; to.Normals[3 * at + 1] = nrm.Y; to.Normals[3 * at + 2] = nrm.Z;
            to.TexCoords[2 * at] = from.TexCoords is null ? 0 : from.TexCoords[2 * i];
            to.TexCoords[2 * at + 1] = from.TexCoords is null ? 0 : from.TexCoords[2 * i + 1];
        }
    }

    void Submit(Rl.Mesh mesh, Matrix4x4 world)
    {
        DrawMesh(mesh, material, Convert.Model(world));
        DrawCalls++;
        Triangles += mesh.TriangleCount;
    }

    /// The coarsest level whose outline stays within half a pixel of the round shape on screen,
    /// measured at the shape's nearest possible depth.
    int Detail(Shape shape, in Matrix4x4 world)
    {
        var (centre, bound) = PrimitiveBounds.Sphere(shape, world);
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
        UnloadMesh(cube); UnloadMesh(plane);
        foreach (var m in spheres) UnloadMesh(m);
        foreach (var m in cylinders) UnloadMesh(m);
        foreach (var m in cones) UnloadMesh(m);
        foreach (var m in capsules) UnloadMesh(m);
        UnloadShader(shader);
    }
}
