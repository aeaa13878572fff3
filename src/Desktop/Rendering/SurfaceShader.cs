using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The shader of every mesh: a directional light plus ambient light, or the colour as it is for unlit
/// surfaces. One program; the lit and unlit materials differ in a uniform set once per batch.
/// </summary>
public sealed unsafe class SurfaceShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, -lightDirection), 0.0);
            // a little more ambient from above than from below keeps unlit sides readable
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 shaded = colDiffuse.rgb * (ambient + lightColor * diffuse);
            finalColor = vec4(mix(colDiffuse.rgb, shaded, lit), colDiffuse.a);
        }
        """;

    private readonly int m_lightDirection, m_lightColor, m_ambientColor, m_lit;
    private Material m_material;

    public SurfaceShader()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (shader.Id == 0) throw new InvalidOperationException("The surface shader did not compile.");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        m_lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        m_lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        m_ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        m_lit = Raylib.GetShaderLocation(shader, "lit");
        Shader = shader;
        m_material = Raylib.LoadMaterialDefault();
        m_material.Shader = shader;
    }

    public Shader Shader { get; }

    /// <summary>Light for the frame, in Raylib's space: the direction the light travels, its colour times intensity.</summary>
    public void SetLighting(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, m_lightDirection, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_ambientColor, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Switches lit and unlit shading; call between batches, it flushes pending draws.</summary>
    public void SetLit(bool lit) => Raylib.SetShaderValue(Shader, m_lit, lit ? 1f : 0f, ShaderUniformDataType.Float);

    public void Draw(Mesh mesh, Color color, in Matrix4x4 model)
    {
        m_material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        Raylib.DrawMesh(mesh, m_material, model);
    }

    public void Dispose()
    {
        // frees the shader and the maps; the default texture stays Raylib's
        Raylib.UnloadMaterial(m_material);
    }
}
