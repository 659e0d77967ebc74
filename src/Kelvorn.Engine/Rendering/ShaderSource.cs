namespace Kelvorn.Engine.Rendering;

/// <summary>
/// GLSL text of a shader (version 330), compiled by the drawing backend on first use. A null vertex
/// stage uses the backend's default. Uniforms named like material values receive them.
/// </summary>
public sealed class ShaderSource
{
    public ShaderSource(string key, string? vertex, string fragment)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentException.ThrowIfNullOrEmpty(fragment);
        Key = key;
        Vertex = vertex;
        Fragment = fragment;
    }

    public string Key { get; }

    public string? Vertex { get; }

    public string Fragment { get; }

    /// <summary>The backend's compiled shader, set on first use.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Reads a fragment shader file (".fs"); a ".vs" file of the same name beside it is the vertex stage.</summary>
    public static ShaderSource FromFile(string path, string? key = null)
    {
        string fragment = File.ReadAllText(path);
        string vsPath = Path.ChangeExtension(path, ".vs");
        string? vertex = File.Exists(vsPath) ? File.ReadAllText(vsPath) : null;
        return new ShaderSource(key ?? Path.GetFileNameWithoutExtension(path), vertex, fragment);
    }

    public override string ToString() => Key;
}
