using System.Numerics;
using System.Reflection;
using Raylib_cs;

namespace Greyhalls.Desktop.Rendering;

/// <summary>A compiled shader from the embedded sources, with its uniform locations looked up once.</summary>
internal sealed unsafe class ShaderProgram : IDisposable
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    private ShaderProgram(Shader shader, string name)
    {
        Shader = shader;
        Name = name;
    }

    public Shader Shader { get; }

    public string Name { get; }

    public uint Id => Shader.Id;

    /// <summary>
    /// Compiles the embedded "Shaders/<paramref name="vertex"/>" and "Shaders/<paramref name="fragment"/>",
    /// with <paramref name="defines"/> (lines of "#define NAME VALUE") placed after each stage's version
    /// line and each <c>#include "file"</c> line replaced by that embedded file.
    /// </summary>
    public static ShaderProgram Load(string vertex, string fragment, string defines = "")
    {
        var shader = Raylib.LoadShaderFromMemory(Prepare(vertex, defines), Prepare(fragment, defines));
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The shader {vertex} + {fragment} [{defines.Replace('\n', ' ')}] did not compile or link (see the log above).");
        return new ShaderProgram(shader, fragment);
    }

    /// <summary>Set by the renderer: the frame whose shared uniforms this program last received.</summary>
    public int FrameStamp { get; set; } = -1;

    private static string Prepare(string file, string defines)
    {
        string src = ReadSource(file);
        int inc;
        while ((inc = src.IndexOf("#include \"", StringComparison.Ordinal)) >= 0)
        {
            int q1 = inc + 10, q2 = src.IndexOf('"', q1);
            int eol = src.IndexOf('\n', q2);
            src = src[..inc] + ReadSource(src[q1..q2]) + (eol < 0 ? "" : src[eol..]);
        }
        if (defines.Length == 0) return src;
        int first = src.IndexOf('\n');
        return src[..(first + 1)] + defines + src[(first + 1)..];
    }

    private static readonly Dictionary<string, string> Sources = new(StringComparer.Ordinal);

    public static string ReadSource(string file)
    {
        lock (Sources)
        {
            if (Sources.TryGetValue(file, out var cached)) return cached;
        }
        string name = "Shaders/" + file;
        using var s = typeof(ShaderProgram).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The shader source {name} is not embedded.");
        using var r = new StreamReader(s);
        string text = r.ReadToEnd();
        lock (Sources) Sources[file] = text;
        return text;
    }

    /// <summary>The uniform's location, or −1 when the shader has none of that name.</summary>
    public int Loc(string name)
    {
        if (!locations.TryGetValue(name, out int loc))
        {
            loc = Raylib.GetShaderLocation(Shader, name);
            locations[name] = loc;
        }
        return loc;
    }

    /// <summary>Makes the program current so that the setters below reach it.</summary>
    public void Use() => Rlgl.EnableShader(Shader.Id);

    public void Set(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public void Set(int loc, int v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Int, 1);
    }

    public void Set(int loc, Vector2 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    public void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    public void Set(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    public void Set(int loc, ReadOnlySpan<Vector4> values)
    {
        if (loc < 0 || values.Length == 0) return;
        fixed (Vector4* p = values) Rlgl.SetUniform(loc, p, (int)ShaderUniformDataType.Vec4, values.Length);
    }

    /// <summary>Sets a matrix given in System.Numerics' row-vector form (transposed for the shader).</summary>
    public void Set(int loc, in Matrix4x4 rowVectorMatrix)
    {
        if (loc >= 0) Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(rowVectorMatrix));
    }

    /// <summary>First texture unit for extra samplers: the immediate-mode batch uses unit 0 and the next four.</summary>
    public const int FirstExtraUnit = 5;

    /// <summary>
    /// Binds <paramref name="texture"/> to texture unit <paramref name="unit"/> and points the sampler
    /// at it; the program must be current (<see cref="Use"/>). Unbind with <see cref="UnbindExtraUnits"/>.
    /// </summary>
    public void SetTexture(int loc, int unit, Texture2D texture)
    {
        if (loc < 0) return;
        Set(loc, unit);
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(texture.Id);
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>Clears the extra texture units after a pass.</summary>
    public static void UnbindExtraUnits(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Rlgl.ActiveTextureSlot(FirstExtraUnit + i);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
