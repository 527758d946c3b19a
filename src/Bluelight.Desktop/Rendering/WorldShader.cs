/*
 * Compiles one shader pair, looks up its uniforms once and then feeds it values by stored
 * location. One class serves the full, cheap and water shaders, although each declares a different
 * set of uniforms: a location of -1 marks one that is absent, and its upload is skipped.
 * SceneRenderer calls SetFrame once per view, then SetMaterial whenever the material or shader
 * changes between draws. Values stay in the shader until overwritten, so each call sends its whole
 * set, zeros included. Positions and directions are converted to raylib's space here, on their way
 * in.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Raylib_cs;
using EngineColor = Bluelight.Engine.Rendering.Color;
using EngineMaterial = Bluelight.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Bluelight.Desktop.Rendering;

/// <summary>One of the world shaders with its uniform locations and the raylib material that carries it.</summary>
internal sealed unsafe class WorldShader : IDisposable
{
    private readonly int _sunDir, _sunColor, _ambientSky, _ambientGround, _fogColor, _fogDensity, _viewPos;
    private readonly int _emission, _unlit, _vertexGlow, _smoothness, _lightCount, _lightPos, _lightColor, _lightRange;
    private readonly int _skyColor, _time;
    /// <summary>
    /// Reused each frame so that SetFrame allocates nothing. Only the first PointLightCount entries
    /// are current. The full fragment shader declares its light arrays with 8 elements, so a change
    /// to MaxPointLights has to be matched there.
    /// </summary>
    private readonly Vector3[] _lightPositions = new Vector3[RenderQueue.MaxPointLights];
    private readonly Vector3[] _lightColors = new Vector3[RenderQueue.MaxPointLights];
    private readonly float[] _lightRanges = new float[RenderQueue.MaxPointLights];
    /// <summary>
    /// Not readonly, because the Material property hands out a writable reference to it.
    /// </summary>
    private RlMaterial _material;

    public WorldShader(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        IsValid = Raylib.IsShaderValid(Shader);
        _material = Raylib.LoadMaterialDefault();
        // An invalid shader leaves raylib's default one in the material.
        if (IsValid)
        {
            _material.Shader = Shader;
        }

        // Loc reads IsValid, so these lookups must come after it is set.
        _sunDir = Loc("sunDir");
        _sunColor = Loc("sunColor");
        _ambientSky = Loc("ambientSky");
        _ambientGround = Loc("ambientGround");
        _fogColor = Loc("fogColor");
        _fogDensity = Loc("fogDensity");
        _viewPos = Loc("viewPos");
        _emission = Loc("emission");
        _unlit = Loc("unlit");
        _vertexGlow = Loc("vertexGlow");
        _smoothness = Loc("smoothness");
        _lightCount = Loc("lightCount");
        _lightPos = Loc("lightPos");
        _lightColor = Loc("lightColor");
        _lightRange = Loc("lightRange");
        _skyColor = Loc("skyColor");
        _time = Loc("time");
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>
    /// Returned by reference because the material is a struct: a copy would not pass a caller's
    /// changes back.
    /// </summary>
    public ref RlMaterial Material => ref _material;

    /// <summary>Sets what is the same for every draw this frame (sun, sky light, fog, eye, point lights).</summary>
    public void SetFrame(RenderQueue q, RenderSettings s)
    {
        SetVec3(_sunDir, RaylibSpace.Point(q.SunDirection));
        SetVec3(_sunColor, q.SunColor.ToVector3());
        SetVec3(_ambientSky, (s.AmbientSkyColor * s.AmbientIntensity).ToVector3());
        SetVec3(_ambientGround, (s.AmbientGroundColor * s.AmbientIntensity).ToVector3());
        SetVec3(_fogColor, s.FogColor.ToVector3());
        // Disabled fog is sent as density 0, which makes the fog term 1 − e⁰ = 0, so the shaders
        // need no switch for it.
        SetFloat(_fogDensity, s.FogEnabled ? s.FogDensity : 0f);
        SetVec3(_viewPos, RaylibSpace.Point(q.View.Position));
        int n = q.PointLightCount;
        for (int i = 0; i < n; i++)
        {
            _lightPositions[i] = RaylibSpace.Point(q.PointLights[i].Position);
            _lightColors[i] = q.PointLights[i].Color;
            _lightRanges[i] = q.PointLights[i].Range;
        }

        // Sent even when it is 0; otherwise the shader would keep looping over the previous
        // frame's lights.
        if (_lightCount >= 0)
        {
            Raylib.SetShaderValue(Shader, _lightCount, &n, ShaderUniformDataType.Int);
        }

        if (n > 0)
        {
            // raylib reads through raw pointers, so the arrays are pinned to keep the garbage
            // collector from moving them during the calls.
            fixed (Vector3* p = _lightPositions)
            fixed (Vector3* c = _lightColors)
            fixed (float* r = _lightRanges)
            {
                if (_lightPos >= 0)
                {
                    Raylib.SetShaderValueV(Shader, _lightPos, p, ShaderUniformDataType.Vec3, n);
                }

                if (_lightColor >= 0)
                {
                    Raylib.SetShaderValueV(Shader, _lightColor, c, ShaderUniformDataType.Vec3, n);
                }

                if (_lightRange >= 0)
                {
                    Raylib.SetShaderValueV(Shader, _lightRange, r, ShaderUniformDataType.Float, n);
                }
            }
        }
    }

    /// <summary>The sky colour and the scene's clock, for shaders that move or mirror the sky (water).</summary>
    public void SetSkyAndTime(RenderSettings s, float time)
    {
        // Of the world shaders, only the water one declares skyColor and time; on another both
        // calls do nothing.
        SetVec3(_skyColor, s.SkyColor.ToVector3());
        SetFloat(_time, time);
    }

    /// <summary>Sets a material's colour, texture, emission and flags for the next draws.</summary>
    public void SetMaterial(EngineMaterial m, Texture2D texture)
    {
        EngineColor a = m.AlbedoColor;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(a);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        // Sent as floats rather than through ToRl, so an intensity that lifts the product above 1
        // is not cut off.
        EngineColor e = m.EmissionColor * m.EmissionIntensity;
        SetVec3(_emission, new Vector3(e.R, e.G, e.B));
        SetFloat(_unlit, m.Unlit ? 1f : 0f);
        // Glow reads vertex alpha as how lit the vertex is and takes it out of the opacity, so a
        // transparent material, which needs that alpha, goes without.
        SetFloat(_vertexGlow, m.VertexGlow && !m.Transparent ? 1f : 0f);
        // The full shader's highlight exponent is 8 + 120 · smoothness, so the clamp keeps it
        // between 8 and 128.
        SetFloat(_smoothness, Math.Clamp(m.Smoothness, 0f, 1f));
    }

    public void Dispose()
    {
        if (IsValid)
        {
            Raylib.UnloadShader(Shader);
        }
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step, and the clamp stops the byte from
    /// wrapping: 0.5 becomes 128, 1.2 gives 306 and is held at 255, and −0.1 ends at 0.
    /// </summary>
    public static RlColor ToRl(EngineColor c)
        => new((byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
               (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255));

    /// <summary>
    /// Returns -1 for an invalid shader, the same value raylib gives for a name it cannot find, so
    /// the setters need one test for both.
    /// </summary>
    private int Loc(string name) => IsValid ? Raylib.GetShaderLocation(Shader, name) : -1;

    /// <summary>
    /// The parameter lives on the stack, so its address can be taken without pinning.
    /// </summary>
    private void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>
    /// Flags travel this way too, as 1 or 0.
    /// </summary>
    private void SetFloat(int loc, float v)
    {
        if (loc >= 0)
        {
            Raylib.SetShaderValue(Shader, loc, &v, ShaderUniformDataType.Float);
        }
    }
}
