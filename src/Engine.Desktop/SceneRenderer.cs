using System.Numerics;
using Raylib_cs;
using EColor = Engine.Color;
using RColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws a world's cameras, lit shapes, particles and gizmos. The engine's axes are left-handed (+Z
/// forward) and the window's are right-handed, so every position, direction and matrix is mirrored in
/// Z on the way in; meshes are mirrored as they are uploaded, which keeps their winding front-facing.
/// <para>
/// Shapes are drawn instanced: per camera, every visible shape's matrices, colour and look go into one
/// instance buffer, uploaded once, and each run of shapes sharing a mesh, texture and face mode is one
/// draw. Round shapes have several levels of detail, picked by their size on screen.
/// </para>
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    const string VertexShader = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in mat4 instanceModel;
        layout(location = 7) in vec3 instanceNormalX;
        layout(location = 8) in vec3 instanceNormalY;
        layout(location = 9) in vec3 instanceNormalZ;
        layout(location = 10) in vec4 instanceColor;
        layout(location = 11) in vec4 instanceLook;
        uniform mat4 viewProjection;
        out vec3 fragPos;
        out vec2 fragUV;
        out vec3 fragNormal;
        flat out vec4 fragColor;
        flat out vec2 fragLook;
        void main()
        {
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            fragUV = vertexTexCoord * instanceLook.xy;
            fragNormal = normalize(mat3(instanceNormalX, instanceNormalY, instanceNormalZ) * vertexNormal);
            fragColor = instanceColor;
            fragLook = instanceLook.zw;
            gl_Position = viewProjection * world;
        }
        """;

    /// <summary>The lighting; compiled twice, with and without the texture (most shapes have none: no sampling for them).</summary>
    const string FragmentShaderBody = """
        in vec3 fragPos;
        in vec2 fragUV;
        in vec3 fragNormal;
        flat in vec4 fragColor;
        flat in vec2 fragLook;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 groundColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            vec4 base = texture(texture0, fragUV) * fragColor;
        #else
            vec4 base = fragColor;
        #endif
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toLight = -lightDir;
            float nl = dot(n, toLight);
            float diffuse = clamp((nl + 0.2) / 1.2, 0.0, 1.0);
            vec3 hemi = mix(groundColor, skyColor, n.y * 0.5 + 0.5);
            vec3 lit = base.rgb * (ambient * hemi + lightColor * diffuse);
            vec3 eye = viewPos - fragPos;
            float d = length(eye);
            vec3 toEye = eye / max(d, 1e-5);
            vec3 h = normalize(toEye + toLight);
            float s1 = max(dot(n, h), 0.0), s2 = s1 * s1, s4 = s2 * s2, s8 = s4 * s4;
            lit += lightColor * (s8 * s8 * s8) * 0.12 * step(0.0, nl);
            float rim = 1.0 - max(dot(n, toEye), 0.0);
            lit += skyColor * (rim * rim * rim) * 0.12;
            lit = vec3(1.0) - exp(-lit * 1.6);
            float grey = dot(lit, vec3(0.299, 0.587, 0.114));
            lit = clamp(mix(vec3(grey), lit, 1.18), 0.0, 1.0);
            lit = mix(lit, base.rgb, fragLook.x);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fragLook.y;
            finalColor = vec4(mix(lit, fogColor, f), base.a);
        }
        """;

    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    const int GlFloat = 0x1406;
    /// <summary>Floats per instance: model matrix 16, normal matrix 3 × 3, colour 4, look 4 (uv scale, emissive, fog).</summary>
    const int InstanceFloats = 33;
    const int InstanceBytes = InstanceFloats * 4;
    const uint FirstInstanceAttribute = 3, InstanceAttributeCount = 9;

    /// <summary>One uploaded mesh: its vertex array, buffers and index count.</summary>
    readonly struct GpuMesh(uint vao, uint vertices, uint indices, int indexCount)
    {
        public readonly uint Vao = vao, Vertices = vertices, Indices = indices;
        public readonly int IndexCount = indexCount;
    }

    /// <summary>A compiled variant of the shape shader and its uniform locations.</summary>
    sealed class Program
    {
        public readonly Shader Shader;
        public readonly int ViewProjection, Texture, LightDir, LightColor, Ambient, Sky, Ground, ViewPos, FogColor, FogRange;

        public Program(bool textured)
        {
            Shader = Raylib.LoadShaderFromMemory(VertexShader, "#version 330\n" + (textured ? "#define TEXTURED\n" : "") + FragmentShaderBody);
            int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
            ViewProjection = Loc("viewProjection"); Texture = Loc("texture0");
            LightDir = Loc("lightDir"); LightColor = Loc("lightColor");
            Ambient = Loc("ambient"); Sky = Loc("skyColor"); Ground = Loc("groundColor");
            ViewPos = Loc("viewPos"); FogColor = Loc("fogColor"); FogRange = Loc("fogRange");
        }
    }

    readonly Program _plain, _textured;
    /// <summary>Cheap shaders for whole-view layers: the sky here, the 3D view's stretch in the host.</summary>
    public PlainShaders Plain { get; } = new();
    Program? _activeProgram;
    /// <summary>Meshes by <see cref="MeshSlot"/>: every shape has a slot per detail level (box and plane share their one mesh).</summary>
    readonly GpuMesh[] _meshes;
    readonly int _levels = PrimitiveMeshes.DetailLevels.Length;
    uint _instanceBuffer;
    int _instanceCapacity;
    float[] _instanceData = new float[InstanceFloats * 256];

    readonly List<Camera> _cameras = new();
    readonly List<MeshRenderer> _renderers = new();
    readonly List<ParticleEmitter> _emitters = new();
    readonly List<LineGizmo> _lines = new();
    readonly List<ArrowGizmo> _arrows = new();

    // Per camera: the visible shapes as sort keys and the draw data they point at.
    long[] _opaqueKeys = new long[256];
    int[] _opaqueItems = new int[256];
    long[] _transparentKeys = new long[64];
    int[] _transparentItems = new int[64];
    Item[] _items = new Item[256];
    int _opaqueCount, _transparentCount, _itemCount;
    float _cameraFog = 1f;

    struct Item
    {
        public MeshRenderer Renderer;
        public int Mesh;
        public uint Texture;
        public bool Textured;
    }

    /// <summary>Shapes drawn in the last frame, over all cameras.</summary>
    public int DrawnShapes { get; private set; }
    public int DrawnParticles { get; private set; }
    /// <summary>Draw calls the shapes took in the last frame, over all cameras.</summary>
    public int ShapeDrawCalls { get; private set; }
    /// <summary>Triangles of the shapes drawn in the last frame, over all cameras.</summary>
    public int ShapeTriangles { get; private set; }
    /// <summary>Called with a phase name as each drawing phase ends ("start" as drawing begins); for profiling.</summary>
    public Action<string>? PhaseEnded { get; set; }

    public SceneRenderer()
    {
        _plain = new Program(false);
        _textured = new Program(true);

        EnsureInstanceCapacity(256);
        var shapes = Enum.GetValues<PrimitiveShape>();
        _meshes = new GpuMesh[shapes.Length * _levels];
        foreach (var shape in shapes)
        {
            if (!PrimitiveMeshes.IsRound(shape))
            {
                var one = Upload(PrimitiveMeshes.Build(shape));
                for (int l = 0; l < _levels; l++) _meshes[MeshSlot(shape, l)] = one;
                continue;
            }
            for (int l = 0; l < _levels; l++)
                _meshes[MeshSlot(shape, l)] = Upload(PrimitiveMeshes.Build(shape, PrimitiveMeshes.DetailLevels[l]));
        }
    }

    int MeshSlot(PrimitiveShape shape, int level) => (int)shape * _levels + level;

    public void Dispose()
    {
        var freed = new HashSet<uint>();
        foreach (var m in _meshes)
        {
            if (!freed.Add(m.Vao)) continue;
            Rlgl.UnloadVertexArray(m.Vao);
            Rlgl.UnloadVertexBuffer(m.Vertices);
            Rlgl.UnloadVertexBuffer(m.Indices);
        }
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = 0;
        Raylib.UnloadShader(_plain.Shader);
        Raylib.UnloadShader(_textured.Shader);
        Plain.Dispose();
    }

    /// <summary>Uploads engine mesh data mirrored into the window's axes, with the instance attributes wired to the instance buffer.</summary>
    GpuMesh Upload(MeshData data)
    {
        var vertices = new float[data.VertexCount * 8];
        for (int i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i]; var q = data.Normals[i]; var uv = data.Uvs[i];
            int o = i * 8;
            vertices[o] = p.X; vertices[o + 1] = p.Y; vertices[o + 2] = -p.Z;
            vertices[o + 3] = uv.X; vertices[o + 4] = uv.Y;
            vertices[o + 5] = q.X; vertices[o + 6] = q.Y; vertices[o + 7] = -q.Z;
        }
        // Mirroring turns the winding round: swap two corners to keep faces front-facing.
        var indices = new ushort[data.Indices.Count];
        for (int i = 0; i < data.Indices.Count; i += 3)
        {
            indices[i] = (ushort)data.Indices[i];
            indices[i + 1] = (ushort)data.Indices[i + 2];
            indices[i + 2] = (ushort)data.Indices[i + 1];
        }

        uint vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        uint vbo, ebo;
        fixed (float* v = vertices) vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * 4, false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 32, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, 32, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, 32, 20);
        Rlgl.EnableVertexAttribute(2);
        fixed (ushort* ix = indices) ebo = Rlgl.LoadVertexBufferElement(ix, indices.Length * 2, false);
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        PointInstanceAttributes(0);
        for (uint a = FirstInstanceAttribute; a < FirstInstanceAttribute + InstanceAttributeCount; a++)
        {
            Rlgl.EnableVertexAttribute(a);
            Rlgl.SetVertexAttributeDivisor(a, 1);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        return new GpuMesh(vao, vbo, ebo, indices.Length);
    }

    /// <summary>Points the instance attributes of the bound vertex array at the instance buffer, from instance <paramref name="first"/>.</summary>
    static void PointInstanceAttributes(int first)
    {
        int at = first * InstanceBytes;
        for (uint c = 0; c < 4; c++) Rlgl.SetVertexAttribute(3 + c, 4, GlFloat, false, InstanceBytes, at + (int)c * 16);
        for (uint c = 0; c < 3; c++) Rlgl.SetVertexAttribute(7 + c, 3, GlFloat, false, InstanceBytes, at + 64 + (int)c * 12);
        Rlgl.SetVertexAttribute(10, 4, GlFloat, false, InstanceBytes, at + 100);
        Rlgl.SetVertexAttribute(11, 4, GlFloat, false, InstanceBytes, at + 116);
    }

    /// <summary>
    /// Room for every shape of the world in the draw lists and the instance buffer, made when the count of
    /// shapes grows (a scene's load): turning the camera onto more of them in play then grows nothing.
    /// </summary>
    void ReserveFor(int shapes)
    {
        if (shapes <= _items.Length && shapes <= _instanceCapacity) return;
        int size = _items.Length;
        while (size < shapes) size *= 2;
        if (size > _items.Length)
        {
            Array.Resize(ref _items, size);
            Array.Resize(ref _opaqueKeys, size); Array.Resize(ref _opaqueItems, size);
            Array.Resize(ref _transparentKeys, size); Array.Resize(ref _transparentItems, size);
        }
        EnsureInstanceCapacity(shapes);
    }

    void EnsureInstanceCapacity(int instances)
    {
        if (instances <= _instanceCapacity && _instanceBuffer != 0) return;
        int capacity = Math.Max(256, _instanceCapacity);
        while (capacity < instances) capacity *= 2;
        if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
        _instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * InstanceBytes, true);
        Rlgl.DisableVertexBuffer();
        _instanceCapacity = capacity;
        if (_instanceData.Length < capacity * InstanceFloats) _instanceData = new float[capacity * InstanceFloats];
    }

    static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);
    static Vector3 Rgb(EColor c) => new(c.r, c.g, c.b);
    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));

    /// <summary>Draws every enabled camera by depth into the current frame.</summary>
    public void Draw(World world, int screenWidth, int screenHeight)
    {
        DrawnShapes = 0; DrawnParticles = 0; ShapeDrawCalls = 0; ShapeTriangles = 0;
        PhaseEnded?.Invoke("start");
        Camera.AllInDrawOrder(world, _cameras);
        _renderers.Clear(); world.FindObjectsOfType(_renderers);
        ReserveFor(_renderers.Count);
        _emitters.Clear(); world.FindObjectsOfType(_emitters);
        _lines.Clear(); world.FindObjectsOfType(_lines);
        _arrows.Clear(); world.FindObjectsOfType(_arrows);
        var look = SceneLook.Find(world);
        var light = Light.Main(world);
        var screen = new Vector2(screenWidth, screenHeight);
        if (_cameras.Count == 0) { Raylib.ClearBackground(ToRaylib(look.skyHorizon)); return; }
        foreach (var cam in _cameras) DrawCamera(cam, look, light, screen);
        _renderers.Clear(); _emitters.Clear(); _lines.Clear(); _arrows.Clear(); _cameras.Clear();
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
            case CameraClearMode.Sky: DrawSky(cam, look, screen, x, y, w, h, Plain.Colour); break;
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
        // The target's size, not rlgl's framebuffer size: leaving a view texture does not reset that one,
        // so a view drawn straight into the window after a textured one would land in a corner.
        Rlgl.Viewport(x, (int)screen.Y - y - h, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        float near = MathF.Max(0.001f, cam.nearClip), far = MathF.Max(near + 0.01f, cam.farClip);
        var half = cam.HalfExtents(aspect);
        var projection = cam.orthographic
            ? Raymath.MatrixOrtho(-half.X, half.X, -half.Y, half.Y, near, far)
            : Raymath.MatrixPerspective(cam.fieldOfView * MathX.Deg2Rad, aspect, near, far);
        Rlgl.MultMatrixf(projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);

        // A top-down map looks from far above: fog would grey it out.
        _cameraFog = cam.orthographic || !look.fog ? 0f : 1f;
        // Pixels per world unit at distance 1 (perspective) or anywhere (orthographic): sizes the detail levels.
        float pixelsPerUnit = h * 0.5f / MathF.Max(1e-4f, half.Y);
        var view = cam.WorldToView;
        PhaseEnded?.Invoke("sky");
        CollectShapes(cam, view, aspect, pos, pixelsPerUnit, FullFogDistance(look));
        DrawShapes(look, light, pos, projection * Rlgl.GetMatrixModelview());
        PhaseEnded?.Invoke("shapes");
        DrawGizmos();
        Rlgl.DrawRenderBatchActive();
        PhaseEnded?.Invoke("gizmos");
        DrawParticles(c3);
        PhaseEnded?.Invoke("particles");

        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, (int)screen.X, (int)screen.Y);
        Raylib.EndScissorMode();
    }

    static void DrawSky(Camera cam, SceneLook look, Vector2 screen, int x, int y, int w, int h, Shader colourOnly)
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
        if (bandEnd <= top) return;
        // The sky's colours are opaque: blending would read every pixel of the band back for nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(colourOnly);
        Raylib.DrawRectangleGradientV(x, top, w, bandEnd - top, Opaque(look.skyTop), Opaque(look.skyHorizon));
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
    }

    static RColor Opaque(EColor c) { var r = ToRaylib(c); r.A = 255; return r; }

    /// <summary>Sort key of a draw group: mesh slot, texture and face mode (the low 31 bits are left for a distance).</summary>
    static long GroupKey(int mesh, uint texture, bool doubleSided) =>
        ((long)(mesh & 0x3FF) << 52) | ((long)(texture & 0xFFFFF) << 32) | (doubleSided ? 1L << 31 : 0L);

    const long GroupMask = ~0x7FFFFFFFL;
    /// <summary>
    /// Opaque shapes around the eye (the ground) are drawn after the rest, so most of their hidden pixels
    /// fail the depth test. Large shapes in front of the eye (a car under a chase camera) are not among
    /// them: drawn first, they hide the ground below them.
    /// </summary>
    const long LargeLast = 1L << 62;

    static long DistanceBits(float d) => (long)((uint)BitConverter.SingleToInt32Bits(MathF.Max(0f, d)) >> 1);

    /// <summary>Shapes whose bounding sphere is less than this across (in pixels, as a radius) are not drawn.</summary>
    const float MinRadiusPixels = 0.5f;

    /// <summary>
    /// The distance from which the fog covers a pixel wholly; infinity when this camera has no fog or the
    /// fog's colour stands out against the sky's horizon colour.
    /// </summary>
    float FullFogDistance(SceneLook look)
    {
        const float Near = 4f / 255f;
        EColor f = look.fogColor, h = look.skyHorizon;
        bool matches = MathF.Abs(f.r - h.r) <= Near && MathF.Abs(f.g - h.g) <= Near && MathF.Abs(f.b - h.b) <= Near;
        return _cameraFog > 0f && matches ? MathF.Max(look.fogStart + 0.001f, look.fogEnd) : float.PositiveInfinity;
    }

    void CollectShapes(Camera cam, in Matrix4x4 view, float aspect, Vector3 eye, float pixelsPerUnit, float fullFog)
    {
        _opaqueCount = 0; _transparentCount = 0; _itemCount = 0;
        float near = MathF.Max(0.001f, cam.nearClip);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var mr = _renderers[i];
            mr.GetBounds(out var c, out var rad);
            if (!cam.MayBeVisible(view, c, rad, aspect)) continue;

            float depth = cam.orthographic ? 1f : MathF.Max(near, Vector3.Transform(c, view).Z);
            float radiusPixels = rad * pixelsPerUnit / depth;
            // Smaller than a pixel across: it could only flicker a pixel on and off as it moves.
            if (radiusPixels < MinRadiusPixels) continue;
            int level = PrimitiveMeshes.IsRound(mr.shape) ? PrimitiveMeshes.DetailLevelFor(radiusPixels) : _levels - 1;
            float dist = Vector3.Distance(c, eye);
            // Wholly in the fog and below the eye, a shape is drawn in the fog's colour over ground just as
            // fogged, or over the sky's horizon colour, which the fog matches: it would change no pixel.
            if (dist - rad > fullFog && c.Y + rad < eye.Y && !mr.noFog) continue;
            var texture = mr.MainTexture;
            uint tex = texture != null ? TextureCache.Get(texture).Id : TextureCache.White.Id;
            if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            int item = _itemCount++;
            _items[item] = new Item { Renderer = mr, Mesh = MeshSlot(mr.shape, level), Texture = tex, Textured = texture != null };

            long group = GroupKey(_items[item].Mesh, tex, mr.doubleSided);
            if (mr.IsTransparent)
            {
                if (_transparentCount == _transparentKeys.Length) { Array.Resize(ref _transparentKeys, _transparentCount * 2); Array.Resize(ref _transparentItems, _transparentCount * 2); }
                // Far first: the key counts down with distance.
                _transparentKeys[_transparentCount] = 0x7FFFFFFFL - DistanceBits(dist);
                _transparentItems[_transparentCount++] = item;
            }
            else
            {
                if (_opaqueCount == _opaqueKeys.Length) { Array.Resize(ref _opaqueKeys, _opaqueCount * 2); Array.Resize(ref _opaqueItems, _opaqueCount * 2); }
                // Near first within a group, so that nearer shapes hide the pixels of those behind them early.
                _opaqueKeys[_opaqueCount] = group | (rad > dist ? LargeLast : 0L) | DistanceBits(dist);
                _opaqueItems[_opaqueCount++] = item;
            }
        }
        Array.Sort(_opaqueKeys, _opaqueItems, 0, _opaqueCount);
        Array.Sort(_transparentKeys, _transparentItems, 0, _transparentCount);
    }

    void DrawShapes(SceneLook look, Light? light, Vector3 eye, Matrix4x4 viewProjection)
    {
        int total = _opaqueCount + _transparentCount;
        if (total == 0) { Array.Clear(_items, 0, _itemCount); return; }
        EnsureInstanceCapacity(total);
        for (int i = 0; i < _opaqueCount; i++) WriteInstance(i, _items[_opaqueItems[i]].Renderer);
        for (int i = 0; i < _transparentCount; i++) WriteInstance(_opaqueCount + i, _items[_transparentItems[i]].Renderer);

        Rlgl.DrawRenderBatchActive();
        fixed (float* data = _instanceData) Rlgl.UpdateVertexBuffer(_instanceBuffer, data, total * InstanceBytes, 0);

        SetFrameUniforms(_textured, look, light, eye, viewProjection);
        SetFrameUniforms(_plain, look, light, eye, viewProjection);
        _activeProgram = _plain;
        Rlgl.ActiveTextureSlot(0);
        _boundTexture = uint.MaxValue;
        _culling = true;

        _blending = true;
        DrawRuns(_opaqueItems, _opaqueCount, 0, opaquePass: true);
        if (!_blending) { Rlgl.EnableColorBlend(); _blending = true; }
        if (_transparentCount > 0)
        {
            Rlgl.DisableDepthMask();
            DrawRuns(_transparentItems, _transparentCount, _opaqueCount, opaquePass: false);
            Rlgl.EnableDepthMask();
        }

        if (!_culling) Rlgl.EnableBackfaceCulling();
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        DrawnShapes += total;
        Array.Clear(_items, 0, _itemCount);
    }

    uint _boundTexture;
    bool _culling, _blending;

    /// <summary>Draws consecutive items that share a mesh, texture and face mode as one instanced draw each.</summary>
    void DrawRuns(int[] order, int count, int firstInstance, bool opaquePass)
    {
        int start = 0;
        while (start < count)
        {
            ref var a = ref _items[order[start]];
            bool doubleSided = a.Renderer.doubleSided;
            int end = start + 1;
            while (end < count)
            {
                ref var b = ref _items[order[end]];
                if (b.Mesh != a.Mesh || b.Texture != a.Texture || b.Renderer.doubleSided != doubleSided) break;
                end++;
            }
            // An opaque colour over an opaque texture covers what is behind it: blending would read the
            // pixel back for nothing, which a software renderer pays for in full.
            bool blend = !opaquePass || !TextureCache.IsOpaque(a.Texture);
            if (blend != _blending)
            {
                if (blend) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
                _blending = blend;
            }
            var program = a.Textured ? _textured : _plain;
            if (program != _activeProgram) { Rlgl.EnableShader(program.Shader.Id); _activeProgram = program; }
            if (a.Textured && a.Texture != _boundTexture) { Rlgl.EnableTexture(a.Texture); _boundTexture = a.Texture; }
            if (doubleSided == _culling)
            {
                if (doubleSided) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling();
                _culling = !doubleSided;
            }
            var mesh = _meshes[a.Mesh];
            Rlgl.EnableVertexArray(mesh.Vao);
            Rlgl.EnableVertexBuffer(_instanceBuffer);
            PointInstanceAttributes(firstInstance + start);
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.IndexCount, null, end - start);
            ShapeDrawCalls++;
            ShapeTriangles += mesh.IndexCount / 3 * (end - start);
            start = end;
        }
    }

    void WriteInstance(int index, MeshRenderer mr)
    {
        var world = Mirror * mr.Transform.LocalToWorld * Mirror;
        if (!Matrix4x4.Invert(world, out var inv)) inv = world;
        var d = _instanceData.AsSpan(index * InstanceFloats, InstanceFloats);
        d[0] = world.M11; d[1] = world.M12; d[2] = world.M13; d[3] = world.M14;
        d[4] = world.M21; d[5] = world.M22; d[6] = world.M23; d[7] = world.M24;
        d[8] = world.M31; d[9] = world.M32; d[10] = world.M33; d[11] = world.M34;
        d[12] = world.M41; d[13] = world.M42; d[14] = world.M43; d[15] = world.M44;
        // Normals go through the inverse transpose; with row vectors that is the inverse's columns.
        d[16] = inv.M11; d[17] = inv.M21; d[18] = inv.M31;
        d[19] = inv.M12; d[20] = inv.M22; d[21] = inv.M32;
        d[22] = inv.M13; d[23] = inv.M23; d[24] = inv.M33;
        var c = mr.color;
        d[25] = Quantize(c.r); d[26] = Quantize(c.g); d[27] = Quantize(c.b); d[28] = Quantize(c.a);
        d[29] = mr.textureTiling.X; d[30] = mr.textureTiling.Y;
        d[31] = Math.Clamp(mr.emissive, 0f, 1f);
        d[32] = mr.noFog ? 0f : _cameraFog;
    }

    /// <summary>A colour channel rounded to the 8 bits a material colour has.</summary>
    static float Quantize(float v) => Math.Clamp((int)(v * 255f + 0.5f), 0, 255) / 255f;

    static void SetFrameUniforms(Program p, SceneLook look, Light? light, Vector3 eye, Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(p.Shader.Id);
        var dir = light != null ? light.Direction : Vector3.Normalize(new Vector3(0.4f, -1f, 0.3f));
        if (dir.LengthSquared() > 1e-12f) dir = Vector3.Normalize(dir);
        var lc = light != null ? Rgb(light.color) * light.intensity : new Vector3(1f, 0.97f, 0.9f);
        var amb = look == SceneLook.Defaults && light != null ? Rgb(light.ambient) : Rgb(look.ambient);
        Rlgl.SetUniformMatrix(p.ViewProjection, viewProjection);
        int unit = 0;
        Rlgl.SetUniform(p.Texture, &unit, (int)ShaderUniformDataType.Int, 1);
        Vec3(p.LightDir, M(dir));
        Vec3(p.LightColor, lc);
        Vec3(p.Ambient, amb);
        Vec3(p.Sky, Rgb(look.skyTop) * 0.6f + Rgb(look.skyHorizon) * 0.4f + new Vector3(0.25f));
        Vec3(p.Ground, Rgb(look.groundBounce));
        Vec3(p.ViewPos, M(eye));
        Vec3(p.FogColor, Rgb(look.fogColor));
        var range = new Vector2(look.fogStart, look.fogEnd);
        Rlgl.SetUniform(p.FogRange, &range, (int)ShaderUniformDataType.Vec2, 1);
    }

    static void Vec3(int loc, Vector3 v) => Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);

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

    /// <summary>
    /// Every particle as a camera-facing quad (upright, turned about the world's Y like a billboard) in
    /// the immediate batch: one texture, so the emitters of one blend mode become one draw.
    /// </summary>
    void DrawParticles(Camera3D c3)
    {
        if (_emitters.Count == 0) return;
        var dot = TextureCache.SoftDot;
        var viewMat = Raymath.MatrixLookAt(c3.Position, c3.Target, c3.Up);
        var right = new Vector3(viewMat.M11, viewMat.M12, viewMat.M13);
        var upAxis = Vector3.UnitY;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        bool additive = false;
        foreach (var e in _emitters)
        {
            var ps = e.Particles;
            if (ps.Length == 0) continue;
            if (e.additive != additive)
            {
                if (e.additive) Raylib.BeginBlendMode(BlendMode.Additive); else Raylib.EndBlendMode();
                additive = e.additive;
            }
            bool local = !e.worldSpace;
            var toWorld = local ? e.Transform.LocalToWorld : Matrix4x4.Identity;
            const int chunk = 1024;
            for (int start = 0; start < ps.Length; start += chunk)
            {
                int end = Math.Min(ps.Length, start + chunk);
                Rlgl.CheckRenderBatchLimit((end - start) * 4);
                Rlgl.SetTexture(dot.Id);
                Rlgl.Begin(DrawMode.Quads);
                for (int i = start; i < end; i++)
                {
                    ref readonly var p = ref ps[i];
                    var at = M(local ? Vector3.Transform(p.position, toWorld) : p.position);
                    var col = ToRaylib(p.color);
                    float s = p.size * 0.5f;
                    var rx = right * s; var uy = upAxis * s;
                    var tl = at - rx + uy; var bl = at - rx - uy; var br = at + rx - uy; var tr = at + rx + uy;
                    Rlgl.Color4ub(col.R, col.G, col.B, col.A);
                    Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
                    Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
                    Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(br.X, br.Y, br.Z);
                    Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            DrawnParticles += ps.Length;
        }
        if (additive) Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }
}
