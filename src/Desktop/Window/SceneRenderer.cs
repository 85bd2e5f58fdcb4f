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
    readonly Rl.Mesh cube, sphere, cylinder, cone, plane;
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
        sphere = GenMeshSphere(0.5f, 16, 24);
        cylinder = GenMeshCylinder(0.5f, 1, 24);
        cone = GenMeshCone(0.5f, 1, 24);
        plane = GenMeshPlane(1, 1, 1, 1);
    }

    /// The last frame's 3D view; valid after `Render`.
    public Rl.Texture2D Texture => target.Texture;

    public void Render(World world, int width, int height)
    {
        float scale = world.App.renderScale;
        int w = Math.Max(1, (int)MathF.Round(width * scale)), h = Math.Max(1, (int)MathF.Round(height * scale));
        EnsureTarget(w, h);

        BeginTextureMode(target);
        var cam = FindCamera(world);
        ClearBackground(Convert.Color(cam?.backgroundColor ?? new Color(0.12f, 0.13f, 0.18f)));
        if (cam is not null)
        {
            var camera = RaylibCamera(cam);
            Rl.Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
            BeginMode3D(camera);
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
            case Shape.Box: DrawMesh(cube, material, Convert.Model(world)); break;
            case Shape.Sphere: DrawMesh(sphere, material, Convert.Model(world)); break;
            case Shape.Cylinder: DrawMesh(cylinder, material, Convert.Model(Base * world)); break;
            case Shape.Cone: DrawMesh(cone, material, Convert.Model(Base * world)); break;
            case Shape.Plane: DrawMesh(plane, material, Convert.Model(world)); break;
            case Shape.Quad: DrawMesh(plane, material, Convert.Model(QuadTurn * world)); break;
            case Shape.Capsule:
                // A hair wider than the caps so their rims never fight over the same pixels.
                DrawMesh(cylinder, material, Convert.Model(Base * CapsuleBody * world));
                DrawMesh(sphere, material, Convert.Model(Matrix4x4.CreateTranslation(0, 0.5f, 0) * world));
                DrawMesh(sphere, material, Convert.Model(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
                break;
        }
        if (twoSided) Rl.Rlgl.EnableBackfaceCulling();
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
        UnloadMesh(cube); UnloadMesh(sphere); UnloadMesh(cylinder); UnloadMesh(cone); UnloadMesh(plane);
        UnloadShader(shader);
    }
}
