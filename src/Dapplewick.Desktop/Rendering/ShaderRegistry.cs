using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Dapplewick.Engine.Core;
using Raylib_cs;
using EngineColor = Dapplewick.Engine.Rendering.Color;

namespace Dapplewick.Desktop.Rendering;

/// <summary>When a surface is drawn: with the solid ones, or after them sorted back to front.</summary>
public enum RenderQueue { Opaque, Transparent }

/// <summary>How a surface mixes with what is behind it.</summary>
public enum BlendStyle { None, Alpha, Additive }

/// <summary>
/// A shader a material can name: its GLSL files in assets/shaders and how it is drawn. The files hold the body
/// of the shader; the registry puts the right GLSL version header in front, so one file serves GL 3.3 and the
/// older GL 2.1 / GLES 2 contexts (see assets/shaders/README.md for the names a shader can use). A double-sided
/// shader draws both faces of every material that names it (a film curling over shows its underside).
/// </summary>
public sealed record ShaderDefinition(string Name, string VertexFile, string FragmentFile,
    RenderQueue Queue = RenderQueue.Opaque, BlendStyle Blend = BlendStyle.None, bool DepthWrite = true, bool DoubleSided = false);

/// <summary>A compiled shader and the uniform locations it was asked for.</summary>
public sealed class ShaderProgram
{
    internal enum Kind { Color, Vector, Float, Texture }

    internal sealed class Property
    {
        public required string Name;
        public required Kind Kind;
        public required int Location;
        public long SetStamp;
    }

    private readonly Dictionary<string, Property?> _properties = new(StringComparer.Ordinal);
    internal readonly List<Property> Known = new();

    internal ShaderProgram(ShaderDefinition definition, uint id)
    {
        Definition = definition;
        Id = id;
        Mvp = Loc("mvp");
        Model = Loc("matModel");
        Normal = Loc("matNormal");
        SkyColor = Loc("skyColor");
        GroundColor = Loc("groundColor");
        LightDirection = Loc("lightDirection");
        LightColor = Loc("lightColor");
        RimColor = Loc("rimColor");
        ViewPosition = Loc("viewPosition");
        Time = Loc("time");
    }

    public ShaderDefinition Definition { get; }
    public uint Id { get; }
    internal readonly int Mvp, Model, Normal, SkyColor, GroundColor, LightDirection, LightColor, RimColor, ViewPosition, Time;

    /// <summary>Location of a uniform, −1 when the shader has none of that name.</summary>
    public unsafe int Loc(string name)
    {
        int max = Encoding.UTF8.GetMaxByteCount(name.Length) + 1;
        Span<byte> buf = max <= 256 ? stackalloc byte[max] : new byte[max];
        int n = Encoding.UTF8.GetBytes(name, buf);
        buf[n] = 0;
        fixed (byte* p = buf) return Rlgl.GetLocationUniform(Id, (sbyte*)p);
    }

    /// <summary>The uniform for a material property, looked up once per name.</summary>
    internal Property? PropertyFor(string name, Kind kind)
    {
        if (_properties.TryGetValue(name, out var p)) return p != null && p.Kind == kind ? p : null;
        int loc = Loc(name);
        p = loc < 0 ? null : new Property { Name = name, Kind = kind, Location = loc };
        _properties[name] = p;
        if (p != null) Known.Add(p);
        return p;
    }
}

/// <summary>
/// Maps shader names (Material.Shader) to compiled programs. The built-in "lit", "unlit", "transparent" and "additive"
/// are registered at start; others (a stencil peel, say) are registered with their own files and pick up their
/// uniforms from the material's colours, vectors, floats and textures by name.
/// </summary>
public sealed class ShaderRegistry : IDisposable
{
    private readonly Dictionary<string, ShaderDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ShaderProgram?> _programs = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly string _folder;
    private readonly GameLog _log;
    private string _vertexHeader = "", _fragmentHeader = "";

    public ShaderRegistry(string folder, GameLog log)
    {
        _folder = folder;
        _log = log;
        Register(new ShaderDefinition(Material.Lit, "surface.vert", "lit.frag"));
        Register(new ShaderDefinition(Material.Unlit, "surface.vert", "unlit.frag"));
        Register(new ShaderDefinition(Material.Transparent, "surface.vert", "lit.frag", RenderQueue.Transparent, BlendStyle.Alpha, DepthWrite: false));
        Register(new ShaderDefinition(Material.Additive, "surface.vert", "unlit.frag", RenderQueue.Transparent, BlendStyle.Additive, DepthWrite: false));
        Register(new ShaderDefinition(ShadowShader, "surface.vert", "shadow.frag", RenderQueue.Transparent, BlendStyle.Alpha, DepthWrite: false));
        Register(new ShaderDefinition(BillboardShader, "particle.vert", "particle.frag", RenderQueue.Transparent, BlendStyle.Alpha, DepthWrite: false));
        // Stencil films: blended over the sticker, but writing depth so a curl hides what it rolls over.
        Register(new ShaderDefinition(Material.Peel, "peel.vert", "peel.frag", RenderQueue.Transparent, BlendStyle.Alpha, DepthWrite: true, DoubleSided: true));
    }

    /// <summary>The soft shadow decal under objects that cast one.</summary>
    public const string ShadowShader = "dapplewick/shadow";
    /// <summary>Camera-facing particle quads.</summary>
    public const string BillboardShader = "dapplewick/billboard";

    /// <summary>The GLSL dialect in use, e.g. "330" or "100".</summary>
    public string Dialect { get; private set; } = "330";

    public IEnumerable<string> Names => _definitions.Keys;

    public void Register(ShaderDefinition definition)
    {
        _definitions[definition.Name] = definition;
        if (_programs.Remove(definition.Name, out var old) && old != null) Rlgl.UnloadShaderProgram(old.Id);
    }

    public bool IsRegistered(string name) => _definitions.ContainsKey(name);

    public ShaderDefinition? Definition(string name) => _definitions.TryGetValue(name, out var d) ? d : null;

    /// <summary>Whether surfaces with this shader draw after the solid ones, blended over them (an unknown name draws lit, solid).</summary>
    public bool IsSeeThrough(string name) => Definition(name)?.Queue == RenderQueue.Transparent;

    /// <summary>Picks the GLSL header for the context's GL version; call once the window exists.</summary>
    public void Init()
    {
        var version = Rlgl.GetVersion();
        if (version is GlVersion.OpenGl33 or GlVersion.OpenGl43)
        {
            Dialect = "330";
            _vertexHeader = "#version 330\n#define ATTRIBUTE in\n#define VARYING out\n";
            _fragmentHeader = "#version 330\n#define VARYING in\n#define TEXTURE texture\nout vec4 fragColorOut;\n#define FRAG_COLOR fragColorOut\n";
        }
        else
        {
            bool es = version == GlVersion.OpenGlEs20;
            Dialect = es ? "100" : "120";
            _vertexHeader = (es ? "#version 100\n" : "#version 120\n") + "#define ATTRIBUTE attribute\n#define VARYING varying\n";
            _fragmentHeader = (es ? "#version 100\nprecision mediump float;\n" : "#version 120\n") +
                              "#define VARYING varying\n#define TEXTURE texture2D\n#define FRAG_COLOR gl_FragColor\n";
        }
        _log.Info($"Renderer: GL {version}, shaders in GLSL {Dialect} from {_folder}.");
    }

    /// <summary>The program for a material's shader name; unknown names fall back to "lit" (said once in the log).</summary>
    public ShaderProgram Get(string name)
    {
        if (_programs.TryGetValue(name, out var p) && p != null) return p;
        if (p == null && _programs.ContainsKey(name)) return Get(Material.Lit);
        if (!_definitions.TryGetValue(name, out var def))
        {
            if (_reported.Add(name)) _log.Warning($"Renderer: no shader named '{name}'; drawing it lit.");
            _programs[name] = null;
            return Get(Material.Lit);
        }
        p = Compile(def);
        _programs[name] = p;
        if (p == null)
        {
            if (name == Material.Lit) throw new InvalidOperationException("The lit shader did not compile; see the log above.");
            return Get(Material.Lit);
        }
        return p;
    }

    private ShaderProgram? Compile(ShaderDefinition def)
    {
        string vsPath = Path.Combine(_folder, def.VertexFile), fsPath = Path.Combine(_folder, def.FragmentFile);
        if (!File.Exists(vsPath) || !File.Exists(fsPath))
        {
            _log.Error($"Renderer: shader '{def.Name}' is missing {(File.Exists(vsPath) ? fsPath : vsPath)}.");
            return null;
        }
        string vs = _vertexHeader + File.ReadAllText(vsPath);
        string fs = _fragmentHeader + File.ReadAllText(fsPath);
        uint id = CompileSource(vs, fs);
        if (id == 0 || id == Rlgl.GetShaderIdDefault())
        {
            _log.Error($"Renderer: shader '{def.Name}' ({def.VertexFile}, {def.FragmentFile}) did not compile in GLSL {Dialect}.");
            return null;
        }
        return new ShaderProgram(def, id);
    }

    /// <summary>
    /// A shader for raylib's own 2D drawing (its batch fills "mvp" and "texture0"), with this registry's GLSL header;
    /// an empty shader (id 0) when the files are missing or do not compile, said in the log.
    /// </summary>
    public Shader LoadForRaylibBatch(string vertexFile, string fragmentFile, string what)
    {
        string vsPath = Path.Combine(_folder, vertexFile), fsPath = Path.Combine(_folder, fragmentFile);
        if (!File.Exists(vsPath) || !File.Exists(fsPath))
        {
            _log.Warning($"Renderer: the {what} shader is missing ({(File.Exists(vsPath) ? fsPath : vsPath)}); drawing without it.");
            return default;
        }
        var shader = Raylib.LoadShaderFromMemory(_vertexHeader + File.ReadAllText(vsPath), _fragmentHeader + File.ReadAllText(fsPath));
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault())
        {
            _log.Warning($"Renderer: the {what} shader ({vertexFile}, {fragmentFile}) did not compile in GLSL {Dialect}; drawing without it.");
            return default;
        }
        return shader;
    }

    private static unsafe uint CompileSource(string vs, string fs)
    {
        var v = Marshal.StringToCoTaskMemUTF8(vs);
        var f = Marshal.StringToCoTaskMemUTF8(fs);
        try { return Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f); }
        finally
        {
            Marshal.FreeCoTaskMem(v);
            Marshal.FreeCoTaskMem(f);
        }
    }

    public void Dispose()
    {
        foreach (var p in _programs.Values)
            if (p != null) Rlgl.UnloadShaderProgram(p.Id);
        _programs.Clear();
    }

    // ---- uniforms ----

    internal static unsafe void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    internal static unsafe void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    internal static unsafe void Set(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    internal static unsafe void SetInt(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    internal static void Set(int loc, EngineColor c) => Set(loc, new Vector4(c.R, c.G, c.B, c.A));

    /// <summary>A row-vector System.Numerics matrix, handed to GLSL's column-vector convention.</summary>
    internal static void Set(int loc, in Matrix4x4 rowVector)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVector));
    }
}
