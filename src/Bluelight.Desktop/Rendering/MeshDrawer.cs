using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Bluelight.Desktop.Rendering;

/// <summary>
/// Issues a run of mesh draws with the shader, texture and colour left bound between them. raylib's own mesh
/// draw binds and unbinds all of them around every call, and on a software renderer each rebinding makes the
/// driver revalidate its shaders on the thread that submits, which cost more than the vertices of most meshes.
/// Call <see cref="Begin"/> inside the 3D mode, then <see cref="Use"/> and <see cref="Draw"/>, then <see cref="End"/>
/// before anything else draws.
/// </summary>
internal sealed unsafe class MeshDrawer
{
    private Matrix4x4 _viewProjection;
    private Shader _shader;
    private uint _texture;
    private bool _active;

    /// <summary>Takes the camera's view and projection from the 3D mode for this run.</summary>
    public void Begin()
    {
        _viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        _shader = default;
        _texture = 0;
        _active = true;
    }

    /// <summary>
    /// Makes <paramref name="shader"/> current with a material's texture and colour; its other uniforms are set by
    /// the caller while it is current.
    /// </summary>
    public void Use(Shader shader, uint texture, Raylib_cs.Color diffuse)
    {
        if (shader.Id != _shader.Id)
        {
            _shader = shader;
            Rlgl.EnableShader(shader.Id);
            int sampler = Loc(ShaderLocationIndex.MapAlbedo);
            if (sampler >= 0)
            {
                int unit = 0;
                Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
            }

        }

        // Bound again on every change of material: an upload since the last one may have unbound it, and binding
        // the texture already bound costs the driver nothing.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
        _texture = texture;

        int colour = Loc(ShaderLocationIndex.ColorDiffuse);
        if (colour >= 0)
        {
            var c = new Vector4(diffuse.R / 255f, diffuse.G / 255f, diffuse.B / 255f, diffuse.A / 255f);
            Rlgl.SetUniform(colour, &c, (int)ShaderUniformDataType.Vec4, 1);
        }
    }

    /// <summary>Draws an uploaded, indexed mesh with raylib's model matrix.</summary>
    public void Draw(RlMesh mesh, Matrix4x4 model)
    {
        if (!_active || mesh.VaoId == 0 || mesh.Indices == null)
        {
            return;
        }

        int modelLoc = Loc(ShaderLocationIndex.MatrixModel);
        if (modelLoc >= 0)
        {
            Rlgl.SetUniformMatrix(modelLoc, model);
        }

        int normalLoc = Loc(ShaderLocationIndex.MatrixNormal);
        if (normalLoc >= 0)
        {
            Rlgl.SetUniformMatrix(normalLoc, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        }

        int mvpLoc = Loc(ShaderLocationIndex.MatrixMvp);
        if (mvpLoc >= 0)
        {
            Rlgl.SetUniformMatrix(mvpLoc, Raymath.MatrixMultiply(model, _viewProjection));
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    /// <summary>Unbinds what the run left bound, as raylib expects before its own drawing.</summary>
    public void End()
    {
        if (!_active)
        {
            return;
        }

        Rlgl.DisableVertexArray();
        if (_texture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }

        Rlgl.DisableShader();
        _shader = default;
        _texture = 0;
        _active = false;
    }

    private int Loc(ShaderLocationIndex index) => _shader.Locs == null ? -1 : _shader.Locs[(int)index];
}
