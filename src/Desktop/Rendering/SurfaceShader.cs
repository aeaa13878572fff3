using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// The shader of every mesh: a directional light plus ambient light, or the colour as it is for unlit
/// surfaces. One program; the lit and unlit materials differ in a uniform set once per batch. The light is
/// worked out for each pixel, or, on a renderer that draws on the processor, for each corner and blended
/// across the triangle: there the pixels are most of the frame, and the store's flat faces look the same.
/// </summary>
public sealed unsafe class SurfaceShader : IDisposable
{
    private const string Shade = """
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform float lit;
        vec4 shade(vec3 n)
        {
            float diffuse = max(dot(n, -lightDirection), 0.0);
            // a little more ambient from above than from below keeps unlit sides readable
            vec3 ambient = ambientColor * (0.8 + 0.2 * n.y);
            vec3 shaded = colDiffuse.rgb * (ambient + lightColor * diffuse);
            return vec4(mix(colDiffuse.rgb, shaded, lit), colDiffuse.a);
        }
        """;

    private const string PixelVertex = """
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

    private const string PixelFragment = "#version 330\nin vec3 fragNormal;\nout vec4 finalColor;\n" + Shade + """
        void main()
        {
            finalColor = shade(normalize(fragNormal));
        }
        """;

    // the light at the corners, the fragment only passes it on
    private const string CornerVertex = "#version 330\nin vec3 vertexPosition;\nin vec3 vertexNormal;\nuniform mat4 mvp;\nuniform mat4 matNormal;\nout vec4 fragColor;\n" + Shade + """
        void main()
        {
            fragColor = shade(normalize(vec3(matNormal * vec4(vertexNormal, 0.0))));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string CornerFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly int m_lightDirection, m_lightColor, m_ambientColor, m_lit, m_colorLocation, m_mvpLocation, m_normalLocation;
    private Material m_material;
    private Matrix4x4 m_viewProjection;
    private bool m_direct;

    /// <param name="perCorner">light the corners instead of the pixels (for a renderer on the processor)</param>
    public SurfaceShader(bool perCorner = false)
    {
        PerCorner = perCorner;
        var shader = perCorner ? Raylib.LoadShaderFromMemory(CornerVertex, CornerFragment) : Raylib.LoadShaderFromMemory(PixelVertex, PixelFragment);
        if (shader.Id == 0) throw new InvalidOperationException("The surface shader did not compile.");
        shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(shader, "matNormal");
        m_lightDirection = Raylib.GetShaderLocation(shader, "lightDirection");
        m_lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        m_ambientColor = Raylib.GetShaderLocation(shader, "ambientColor");
        m_lit = Raylib.GetShaderLocation(shader, "lit");
        m_colorLocation = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        m_mvpLocation = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        m_normalLocation = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        Shader = shader;
        m_material = Raylib.LoadMaterialDefault();
        m_material.Shader = shader;
    }

    public Shader Shader { get; }

    /// <summary>Whether the light is worked out at the corners rather than for each pixel.</summary>
    public bool PerCorner { get; }

    /// <summary>Light for the frame, in Raylib's space: the direction the light travels, its colour times intensity.</summary>
    public void SetLighting(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(Shader, m_lightDirection, Vector3.Normalize(direction), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_lightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, m_ambientColor, ambient, ShaderUniformDataType.Vec3);
    }

    /// <summary>Switches lit and unlit shading; call between batches, it flushes pending draws.</summary>
    public void SetLit(bool lit) => Raylib.SetShaderValue(Shader, m_lit, lit ? 1f : 0f, ShaderUniformDataType.Float);

    /// <summary>
    /// Starts a run of <see cref="Draw"/> calls; call inside the 3D view, <see cref="End"/> after them. With
    /// <paramref name="direct"/> the program and the view stay bound for the run and each mesh sets only its
    /// colour and matrices: Raylib's own mesh call binds and unbinds the program, a texture and the view's
    /// matrices for every mesh, which a renderer on the processor checks again at each draw.
    /// </summary>
    public void Begin(bool direct)
    {
        m_direct = direct;
        if (!direct) return;
        // what Raylib batched so far is drawn first, in its order
        Rlgl.DrawRenderBatchActive();
        // Raylib's matrices act on column vectors: the view applies first, so it stands on the right
        m_viewProjection = Matrix4x4.Multiply(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.EnableShader(Shader.Id);
    }

    public void End()
    {
        if (!m_direct) return;
        m_direct = false;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Draw(Mesh mesh, Color color, in Matrix4x4 model)
    {
        if (!m_direct)
        {
            m_material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            Raylib.DrawMesh(mesh, m_material, model);
            return;
        }
        var rgba = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Rlgl.SetUniform(m_colorLocation, &rgba, (int)ShaderUniformDataType.Vec4, 1);
        Rlgl.SetUniformMatrix(m_mvpLocation, Matrix4x4.Multiply(m_viewProjection, model));
        // a mesh scaled to nothing has no inverse, and no pixels to light either
        Matrix4x4.Invert(model, out var inverse);
        Rlgl.SetUniformMatrix(m_normalLocation, Matrix4x4.Transpose(inverse));
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    public void Dispose()
    {
        // frees the shader and the maps; the default texture stays Raylib's
        Raylib.UnloadMaterial(m_material);
    }
}
