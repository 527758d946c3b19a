/*
 * Turns the state of a scene and a camera into a filled render queue, with Collect as the single
 * entry point. Collect clears the queue, gets the scene's registry, settings and wrap, then fixes
 * the draw distance and view volume that the later passes cull against. The passes for static
 * chunks, dynamic meshes, lights and effects then append to the queue, and transparent items are
 * sorted once they are all in. Visibility changes found on the way gather in a list that is
 * replayed last. The offset, light and change buffers belong to the instance and are reused, so
 * one call must finish before the next begins.
 */
using System.Numerics;

namespace Bluelight.Engine.Rendering;

/// <summary>
/// Decides what a camera sees this frame and fills a <see cref="RenderQueue"/>: merges waiting static
/// renderers, culls static chunks (with their wrap copies) and dynamic renderers by layer, distance and view,
/// picks the nearest point lights, and raises the renderers' visibility callbacks. The callbacks run after
/// the whole pass, so a component that switches renderers on or off in them cannot upset it.
/// Allocates nothing per frame.
/// </summary>
public sealed class RenderCollector
{
    /// <summary>
    /// Comparing b with a gives descending order. List.Sort is not stable, so items at equal
    /// distance may come out in either order.
    /// </summary>
    private static readonly Comparison<RenderItem> FarToNear = static (a, b) => b.SqrDistance.CompareTo(a.SqrDistance);
    private static readonly Comparison<PointLightData> NearToFar = static (a, b) => a.SqrDistance.CompareTo(b.SqrDistance);

    /// <summary>
    /// Filled by GetOffsets in Collect. Only the first offsetCount entries are valid for the
    /// current view.
    /// </summary>
    private readonly Vector3[] _offsets = new Vector3[4];
    private readonly List<PointLightData> _lightScratch = new(32);
    /// <summary>
    /// Filled by Mark during the passes, replayed and emptied at the end of Collect.
    /// </summary>
    private readonly List<(Renderer Renderer, bool Visible)> _changes = new(64);

    /// <summary>The host's hard far limit.</summary>
    public float MaxFarPlane { get; set; } = 5000f;

    /// <summary>
    /// Multiplies the distance that picks a mesh's stand-ins (above 1 they come in nearer): a view drawn at a
    /// lower resolution sees a cell of a stand-in as fewer pixels, so it can take them sooner for the same look.
    /// </summary>
    public float LodDistanceScale
    {
        get => _lodDistanceScale;
        // Zero, negative, NaN and infinite values fall back to 1, so the distance it multiplies is
        // never zeroed, negated or made infinite by this factor.
        set => _lodDistanceScale = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    private float _lodDistanceScale = 1f;

    public void Collect(Scene.Scene scene, Camera camera, RenderQueue queue)
    {
        queue.Clear();
        RenderRegistry reg = RenderRegistry.Of(scene);
        RenderSettings settings = RenderSettings.Of(scene);
        WorldWrap wrap = WorldWrap.Of(scene);

        // Must run before CollectStatic reads the chunk list, so that waiting renderers are merged
        // in time for this frame.
        reg.Static.Process();

        // The smallest of the three limits wins: a camera at 1000, a host limit of 5000 and fog at
        // 300 give 300. The next line keeps the far plane at least 1 beyond the near plane, so the
        // view volume always has depth.
        float far = MathF.Min(MathF.Min(camera.FarClipPlane, MaxFarPlane), settings.FogCullDistance);
        far = MathF.Max(far, camera.NearClipPlane + 1f);
        var view = new ViewVolume(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.Aspect, camera.NearClipPlane, far);
        queue.Camera = camera;
        queue.View = view;
        queue.DrawDistance = far;
        Sun(reg, settings, queue);

        int offsetCount = wrap.GetOffsets(view.Position, far, _offsets);
        // Relies on the offsets written just above for this same view position and far distance.
        CollectStatic(reg, camera, view, far, offsetCount, queue);
        // Stand-ins are picked for a 60 degree view: a narrower one sees things larger, as if nearer.
        float lodScale = _lodDistanceScale * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 170f) * (MathF.PI / 360f)) / MathF.Tan(MathF.PI / 6f);
        CollectDynamic(reg, camera, view, far, lodScale, queue);
        CollectLights(reg, view, far, queue);
        CollectEffects(reg, camera, view, far, queue);
        // Static and dynamic passes both add transparent items, so the sort has to wait for the
        // two of them. The opaque list is left in collection order.
        queue.Transparent.Sort(FarToNear);

        for (int i = 0; i < _changes.Count; i++)
        {
            // An earlier callback may have switched this renderer off (and said so) meanwhile.
            (Renderer r, bool visible) = _changes[i];
            if (r.IsVisible == visible)
            {
                r.NotifyVisibility(visible);
            }
        }

        _changes.Clear();
    }

    private void Mark(Renderer r, bool visible)
    {
        // Only a change that the renderer reports is recorded. The callback waits for the end of
        // Collect because it may alter the registry lists that the passes are still walking.
        if (r.ChangeVisible(visible))
        {
            _changes.Add((r, visible));
        }
    }

    private static void Sun(RenderRegistry reg, RenderSettings settings, RenderQueue queue)
    {
        // The settings supply the sun unless the registry holds a directional light. The first one
        // found replaces both values, even at zero intensity, and the rest are ignored.
        queue.SunDirection = settings.SunDirection;
        queue.SunColor = settings.SunColor * settings.SunIntensity;
        IReadOnlyList<Light> lights = reg.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (l.Type == LightType.Directional)
            {
                queue.SunDirection = l.Transform.Forward;
                queue.SunColor = l.Color * l.Intensity;
                break;
            }
        }
    }

    private void CollectStatic(RenderRegistry reg, Camera camera, in ViewVolume view, float far, int offsetCount, RenderQueue queue)
    {
        IReadOnlyList<StaticChunk> chunks = reg.Static.Chunks;
        queue.StaticChunksTotal = chunks.Count;
        for (int i = 0; i < chunks.Count; i++)
        {
            StaticChunk c = chunks[i];
            bool visible = false;
            if ((camera.CullingMask & (1 << c.Layer)) != 0)
            {
                // A layer's cull distance can shorten the limit but never extend it past far.
                float limit = c.UseLayerCullDistance ? MathF.Min(camera.CullDistanceFor(c.Layer), far) : far;
                for (int o = 0; o < offsetCount; o++)
                {
                    Bounds b = c.Bounds;
                    b.Center += _offsets[o];
                    if (!view.Sees(b, limit))
                    {
                        continue;
                    }

                    visible = true;
                    // Counts copies, not chunks: one chunk seen at two offsets adds 2, so this can
                    // exceed StaticChunksTotal.
                    queue.StaticChunksDrawn++;
                    // The wrap offset is the only transform applied, so chunk meshes must already
                    // hold world-space vertices.
                    Matrix4x4 world = Matrix4x4.CreateTranslation(_offsets[o]);
                    float d2 = Vector3.DistanceSquared(b.Center, view.Position);
                    // Blended scenery (pools of light on the ground) is drawn after the opaque world like any other.
                    List<RenderItem> target = c.Material.Transparent ? queue.Transparent : queue.Opaque;
                    for (int p = 0; p < c.PartList.Count; p++)
                    {
                        target.Add(new RenderItem { Mesh = c.PartList[p], Material = c.Material, World = world, SqrDistance = d2, IsStatic = true });
                    }
                }
            }

            // Members are visited only when the chunk as a whole flips. Being seen through any one
            // copy is enough to count as visible.
            if (visible != c.IsVisible)
            {
                c.IsVisible = visible;
                List<MeshRenderer> members = c.Members;
                for (int m = 0; m < members.Count; m++)
                {
                    Mark(members[m], visible);
                }
            }
        }
    }

    private void CollectDynamic(RenderRegistry reg, Camera camera, in ViewVolume view, float far, float lodScale, RenderQueue queue)
    {
        IReadOnlyList<MeshRenderer> list = reg.DynamicRenderers;
        for (int i = 0; i < list.Count; i++)
        {
            MeshRenderer r = list[i];
            Mesh? mesh = r.Mesh;
            Material? mat = r.Material;
            // Nothing to draw, so the renderer is marked unseen and enters none of the dynamic
            // counters.
            if (mesh == null || mat == null || mesh.VertexCount == 0)
            {
                Mark(r, false);
                continue;
            }

            int layer = r.GameObject.Layer;
            Matrix4x4 world = r.Transform.LocalToWorldMatrix;
            Bounds b = mesh.Bounds.Transformed(world);
            float limit = r.UseLayerCullDistance ? MathF.Min(camera.CullDistanceFor(layer), far) : far;
            bool visible = (camera.CullingMask & (1 << layer)) != 0 && view.Sees(b, limit);
            // Marked before the early exit, so that leaving the view is reported too.
            Mark(r, visible);
            if (!visible)
            {
                queue.DynamicCulled++;
                continue;
            }

            if (mesh.Lods.Length > 0)
            {
                Vector3 from = r.LodAnchor != null ? r.LodAnchor.Position : b.Center;
                Mesh? stand = mesh.ForDistance(Vector3.Distance(from, view.Position) * lodScale);
                if (stand == null || stand.VertexCount == 0)
                {
                    // Folded into another part's stand-in (a far car's wheels into its body): still seen, not drawn.
                    queue.DynamicFolded++;
                    continue;
                }

                mesh = stand;
            }

            queue.DynamicDrawn++;
            var item = new RenderItem { Mesh = mesh, Material = mat, World = world, SqrDistance = Vector3.DistanceSquared(b.Center, view.Position) };
            if (mat.Transparent)
            {
                queue.Transparent.Add(item);
            }
            else
            {
                queue.Opaque.Add(item);
            }
        }
    }

    private void CollectLights(RenderRegistry reg, in ViewVolume view, float far, RenderQueue queue)
    {
        _lightScratch.Clear();
        IReadOnlyList<Light> lights = reg.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            Light l = lights[i];
            if (l.Type != LightType.Point || l.Range <= 0f || l.Intensity <= 0f)
            {
                continue;
            }

            Vector3 p = l.Transform.Position;
            float d2 = Vector3.DistanceSquared(p, view.Position);
            // A light beyond the far plane can still reach visible surfaces. With far 300 and
            // range 20 it is kept up to 320, compared as squares to avoid a root.
            float reach = far + l.Range;
            if (d2 > reach * reach || !view.Sees(p, l.Range))
            {
                continue;
            }

            Color c = l.Color * l.Intensity;
            _lightScratch.Add(new PointLightData { Position = p, Color = new Vector3(c.R, c.G, c.B), Range = l.Range, SqrDistance = d2 });
        }

        _lightScratch.Sort(NearToFar);
        // Sorting first means the cut drops the farthest: of 12 candidates the nearest 8 stay.
        // Slots past PointLightCount keep older data, so readers must stop at that count.
        int n = Math.Min(RenderQueue.MaxPointLights, _lightScratch.Count);
        for (int i = 0; i < n; i++)
        {
            queue.PointLights[i] = _lightScratch[i];
        }

        queue.PointLightCount = n;
    }

    private void CollectEffects(RenderRegistry reg, Camera camera, in ViewVolume view, float far, RenderQueue queue)
    {
        IReadOnlyList<ParticleSystem> ps = reg.ParticleSystems;
        for (int i = 0; i < ps.Count; i++)
        {
            ParticleSystem p = ps[i];
            // Particle systems are not renderers, so they get no visibility mark, and only far
            // limits them, not a layer cull distance.
            if (p.ParticleCount > 0 && (camera.CullingMask & (1 << p.GameObject.Layer)) != 0 && view.Sees(p.Bounds, far))
            {
                queue.Particles.Add(p);
            }
        }

        IReadOnlyList<SpriteRenderer> sprites = reg.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            SpriteRenderer s = sprites[i];
            // A fully transparent sprite counts as unseen, so fading to zero alpha also raises the
            // visibility change.
            bool visible = s.Color.A > 0f && Visible(s, camera, view, far);
            Mark(s, visible);
            if (visible)
            {
                queue.Sprites.Add(s);
            }
        }

        IReadOnlyList<TextMesh> texts = reg.TextMeshes;
        for (int i = 0; i < texts.Count; i++)
        {
            TextMesh t = texts[i];
            bool visible = t.Text.Length > 0 && t.Color.A > 0f && Visible(t, camera, view, far);
            Mark(t, visible);
            if (visible)
            {
                queue.Texts.Add(t);
            }
        }
    }

    private static bool Visible(Renderer r, Camera camera, in ViewVolume view, float far)
    {
        int layer = r.GameObject.Layer;
        // The layer number picks one bit, so layer 3 tests mask value 8. Failing here skips the
        // bounds work below.
        if ((camera.CullingMask & (1 << layer)) == 0)
        {
            return false;
        }

        float limit = r.UseLayerCullDistance ? MathF.Min(camera.CullDistanceFor(layer), far) : far;
        return view.Sees(r.WorldBounds, limit);
    }
}
