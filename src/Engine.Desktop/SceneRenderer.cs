using System.Numerics;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws a world's cameras, lit shapes, particles and gizmos. The engine's axes are left-handed (+Z
/// forward) and the window's are right-handed, so every position, direction and matrix is mirrored in
/// Z on the way in; meshes are mirrored as they are uploaded, which keeps their winding front-facing.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 uvScale;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUV = vertexTexCoord * uvScale;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FragmentShader = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float fogAmount;
        uniform float emissive;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUV) * colDiffuse;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = -normalize(lightDir);
            float nl = dot(n, toLight);
            float diffuse = clamp((nl + 0.2) / 1.2, 0.0, 1.0);
            vec3 hemi = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient * hemi + lightColor * diffuse);
            vec3 toEye = normalize(viewPos - fragPos);
            vec3 h = normalize(toEye + toLight);
            lit += lightColor * pow(max(dot(n, h), 0.0), 24.0) * 0.12 * step(0.0, nl);
            float rim = pow(1.0 - max(dot(n, toEye), 0.0), 3.0);
            lit += skyColor * rim * 0.12;
            lit = vec3(1.0) - exp(-lit * 1.6);
            float grey = dot(lit, vec3(0.299, 0.587, 0.114));
            lit = clamp(mix(vec3(grey), lit, 1.18), 0.0, 1.0);
            lit = mix(lit, base.rgb, emissive);
            float d = length(viewPos - fragPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogAmount;
            finalColor = vec4(mix(lit, fogColor, f), base.a);
        }
        """;

    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    readonly Shader _shader;
    Material _material;
    readonly Mesh[] _meshes;
    readonly int _locUvScale, _locLightDir, _locLightColor, _locAmbient, _locSky, _locGround, _locViewPos,
        _locFogColor, _locFogRange, _locFogAmount, _locEmissive;

    readonly List<Camera> _cameras = new();
    readonly List<MeshRenderer> _renderers = new();
    readonly List<ParticleEmitter> _emitters = new();
    readonly List<LineGizmo> _lines = new();
    readonly List<ArrowGizmo> _arrows = new();
    (float Distance, MeshRenderer Renderer)[] _transparent = new (float, MeshRenderer)[64];
    int _transparentCount;
    float _cameraFog = 1f;

    /// <summary>Shapes drawn in the last frame, over all cameras.</summary>
    public int DrawnShapes { get; private set; }
    public int DrawnParticles { get; private set; }

    public SceneRenderer()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        int Loc(string name) => Raylib.GetShaderLocation(_shader, name);
        _locUvScale = Loc("uvScale"); _locLightDir = Loc("lightDir"); _locLightColor = Loc("lightColor");
        _locAmbient = Loc("ambient"); _locSky = Loc("skyColor"); _locGround = Loc("groundColor");
        _locViewPos = Loc("viewPos"); _locFogColor = Loc("fogColor"); _locFogRange = Loc("fogRange");
        _locFogAmount = Loc("fogAmount"); _locEmissive = Loc("emissive");
        _meshes = new Mesh[Enum.GetValues<PrimitiveShape>().Length];
        foreach (var shape in Enum.GetValues<PrimitiveShape>()) _meshes[(int)shape] = Upload(PrimitiveMeshes.Build(shape));
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadShader(_shader);
    }

    /// <summary>Uploads engine mesh data mirrored into the window's axes.</summary>
    static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices(); mesh.AllocNormals(); mesh.AllocTexCoords(); mesh.AllocIndices();
        var v = mesh.VerticesAs<float>(); var n = mesh.NormalsAs<float>(); var t = mesh.TexCoordsAs<float>();
        var ix = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i]; var q = data.Normals[i]; var uv = data.Uvs[i];
            v[i * 3] = p.X; v[i * 3 + 1] = p.Y; v[i * 3 + 2] = -p.Z;
            n[i * 3] = q.X; n[i * 3 + 1] = q.Y; n[i * 3 + 2] = -q.Z;
            t[i * 2] = uv.X; t[i * 2 + 1] = uv.Y;
        }
        // Mirroring turns the winding round: swap two corners to keep faces front-facing.
        for (int i = 0; i < data.Indices.Count; i += 3)
        {
            ix[i] = (ushort)data.Indices[i];
            ix[i + 1] = (ushort)data.Indices[i + 2];
            ix[i + 2] = (ushort)data.Indices[i + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);
    static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);
    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    /// <summary>The window's model matrix of an engine world matrix.</summary>
    static Matrix4x4 ToWindow(in Matrix4x4 engineWorld) => Matrix4x4.Transpose(Mirror * engineWorld * Mirror);

    /// <summary>Draws every enabled camera by depth into the current frame.</summary>
    public void Draw(World world, int screenWidth, int screenHeight)
    {
        DrawnShapes = 0; DrawnParticles = 0;
        Camera.AllInDrawOrder(world, _cameras);
        _renderers.Clear(); world.FindObjectsOfType(_renderers);
        _emitters.Clear(); world.FindObjectsOfType(_emitters);
        _lines.Clear(); world.FindObjectsOfType(_lines);
        _arrows.Clear(); world.FindObjectsOfType(_arrows);
        var look = SceneLook.Find(world);
        var light = Light.Main(world);
        var screen = new Vector2(screenWidth, screenHeight);
        if (_cameras.Count == 0) { Raylib.ClearBackground(ToRaylib(look.skyHorizon)); return; }
        foreach (var cam in _cameras) DrawCamera(cam, look, light, screen);
    }

    void DrawCamera(Camera cam, SceneLook look, Light? light, Vector2 screen)
    {
        var r = cam.PixelRect(screen);
        int x = (int)MathF.Round(r.x), y = (int)MathF.Round(r.y), w = (int)MathF.Round(r.width), h = (int)MathF.Round(r.height);
        if (w <= 0 || h <= 0) return;
        float aspect = w / (float)h;
        var t = cam.Transform;
        var pos = t.Position; var fwd = t.Forward; var up = t.Up;

        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode(x, y, w, h);
        switch (cam.clearMode)
        {
            case CameraClearMode.Sky: DrawSky(cam, look, screen, x, y, w, h); break;
            case CameraClearMode.SolidColor: Raylib.ClearBackground(ToRaylib(cam.backgroundColor)); break;
            default:
                Rlgl.DrawRenderBatchActive();
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
                break;
        }

        var c3 = new Camera3D(M(pos), M(pos + fwd), M(up), cam.fieldOfView,
            cam.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        Raylib.BeginMode3D(c3);
        Rlgl.Viewport(x, Rlgl.GetFramebufferHeight() - y - h, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        float near = MathF.Max(0.001f, cam.nearClip), far = MathF.Max(near + 0.01f, cam.farClip);
        var half = cam.HalfExtents(aspect);
        Rlgl.MultMatrixf(cam.orthographic
            ? Raymath.MatrixOrtho(-half.X, half.X, -half.Y, half.Y, near, far)
            : Raymath.MatrixPerspective(cam.fieldOfView * MathX.Deg2Rad, aspect, near, far));
        Rlgl.MatrixMode(MatrixMode.ModelView);

        // A top-down map looks from far above: fog would grey it out.
        _cameraFog = cam.orthographic || !look.fog ? 0f : 1f;
        SetFrameUniforms(look, light, pos);
        var view = cam.WorldToView;
        DrawShapes(cam, view, aspect, pos);
        DrawGizmos();
        DrawParticles(c3);

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Rlgl.GetFramebufferWidth(), Rlgl.GetFramebufferHeight());
        Raylib.EndScissorMode();
    }

    static void DrawSky(Camera cam, SceneLook look, Vector2 screen, int x, int y, int w, int h)
    {
        Raylib.ClearBackground(ToRaylib(look.skyHorizon));
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        float horizon = y + h;
        if (!cam.orthographic && flat.LengthSquared() > 1e-4f)
        {
            var p = cam.WorldToScreenPoint(cam.Transform.Position + Vector3.Normalize(flat) * 1000f, screen);
            horizon = Math.Clamp(p.Y, y, y + h);
        }
        int top = y, bandEnd = (int)horizon;
        if (bandEnd > top) Raylib.DrawRectangleGradientV(x, top, w, bandEnd - top, ToRaylib(look.skyTop), ToRaylib(look.skyHorizon));
    }

    void SetFrameUniforms(SceneLook look, Light? light, Vector3 eye)
    {
        var dir = light != null ? light.Direction : Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));
        var lc = light != null ? Rgb(light.color) * light.intensity : new Vector3(1f, 0.97f, 0.9f);
        var amb = look == SceneLook.Defaults && light != null ? Rgb(light.ambient) : Rgb(look.ambient);
        Raylib.SetShaderValue(_shader, _locLightDir, M(dir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, lc, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, amb, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSky, Rgb(look.skyTop) * 0.6f + Rgb(look.skyHorizon) * 0.4f + new Vector3(0.25f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locGround, Rgb(look.groundBounce), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, M(eye), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, Rgb(look.fogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, new Vector2(look.fogStart, look.fogEnd), ShaderUniformDataType.Vec2);
    }

    void DrawShapes(Camera cam, in Matrix4x4 view, float aspect, Vector3 eye)
    {
        _transparentCount = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var mr = _renderers[i];
            mr.GetBounds(out var c, out var rad);
            if (!cam.MayBeVisible(view, c, rad, aspect)) continue;
            if (mr.IsTransparent)
            {
                if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
                _transparent[_transparentCount++] = (Vector3.DistanceSquared(c, eye), mr);
                continue;
            }
            DrawShape(mr);
        }
        if (_transparentCount == 0) return;
        Array.Sort(_transparent, 0, _transparentCount, FarFirst.Instance);
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparentCount; i++) DrawShape(_transparent[i].Renderer);
        Rlgl.EnableDepthMask();
        Array.Clear(_transparent, 0, _transparentCount);
    }

    sealed class FarFirst : IComparer<(float Distance, MeshRenderer Renderer)>
    {
        public static readonly FarFirst Instance = new();
        public int Compare((float Distance, MeshRenderer Renderer) a, (float Distance, MeshRenderer Renderer) b) => b.Distance.CompareTo(a.Distance);
    }

    void DrawShape(MeshRenderer mr)
    {
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = mr.texture != null ? TextureCache.Get(mr.texture) : TextureCache.White;
        map->Color = ToRaylib(mr.color);
        Raylib.SetShaderValue(_shader, _locUvScale, mr.textureTiling, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locEmissive, Math.Clamp(mr.emissive, 0f, 1f), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _locFogAmount, mr.noFog ? 0f : _cameraFog, ShaderUniformDataType.Float);
        if (mr.doubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(_meshes[(int)mr.shape], _material, ToWindow(mr.Transform.LocalToWorld));
        if (mr.doubleSided) Rlgl.EnableBackfaceCulling();
        DrawnShapes++;
    }

    void DrawGizmos()
    {
        foreach (var g in _lines)
        {
            int n = g.SegmentCount;
            var col = ToRaylib(g.color);
            float rad = MathF.Max(0.005f, g.width * 0.5f);
            for (int i = 0; i < n; i++)
            {
                var a = M(g.WorldPoint(i)); var b = M(g.WorldPoint((i + 1) % g.points.Length));
                Raylib.DrawCylinderEx(a, b, rad, rad, 5, col);
                Raylib.DrawSphereEx(a, rad, 3, 5, col);
            }
        }
        foreach (var g in _arrows)
        {
            var a = g.WorldFrom; var b = g.WorldTo;
            float len = Vector3.Distance(a, b);
            if (len < 1e-4f) continue;
            var dir = (b - a) / len;
            float head = len * Math.Clamp(g.headFraction, 0.05f, 0.5f);
            var neck = b - dir * head;
            var col = ToRaylib(g.color);
            float rad = MathF.Max(0.005f, g.width * 0.5f);
            Raylib.DrawCylinderEx(M(a), M(neck), rad, rad, 6, col);
            Raylib.DrawCylinderEx(M(neck), M(b), MathF.Max(rad * 3f, head * 0.35f), 0f, 10, col);
        }
    }

    void DrawParticles(Camera3D c3)
    {
        if (_emitters.Count == 0) return;
        var dot = TextureCache.SoftDot;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var e in _emitters)
        {
            var ps = e.Particles;
            if (ps.Length == 0) continue;
            if (e.additive) Raylib.BeginBlendMode(BlendMode.Additive);
            var toWorld = e.worldSpace ? Matrix4x4.Identity : e.Transform.LocalToWorld;
            for (int i = 0; i < ps.Length; i++)
            {
                var p = e.worldSpace ? ps[i].position : Vector3.Transform(ps[i].position, toWorld);
                Raylib.DrawBillboard(c3, dot, M(p), ps[i].size, ToRaylib(ps[i].color));
            }
            DrawnParticles += ps.Length;
            if (e.additive) Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }
}
