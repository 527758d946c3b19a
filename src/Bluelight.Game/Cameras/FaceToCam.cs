/*
 * Turns the object toward the camera in Update unless a gate object is inactive, while the two
 * visibility callbacks separately swap the sprite's tint when renderOnlyVisible is set, whatever
 * the gate says.
 */
using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;

namespace Bluelight.Game.Cameras;

/// <summary>Turns a sprite about the vertical axis to face the main camera.</summary>
public sealed class FaceToCam : Behaviour
{
    public Transform? Cam;
    public SpriteRenderer? Renderer_;
    public GameObject? ExecuteScriptIfThisActive;
    public bool renderOnlyVisible;
    public Color visibleColor = Color.White;

    protected override void Awake()
    {
        Renderer_ ??= GetComponent<SpriteRenderer>();
    }

    protected override void Start()
    {
        // Found once here, so a camera that replaces the main one later is not picked up.
        Cam ??= CameraManager.Instance?.MainCamera?.Transform;
    }

    protected override void Update()
    {
        if (Cam == null || (ExecuteScriptIfThisActive != null && !ExecuteScriptIfThisActive.ActiveInHierarchy))
        {
            return;
        }

        Vector3 c = Cam.Position;
        // Aiming at the camera's X and Z but this object's own height keeps the sprite upright.
        Transform.LookAt(new Vector3(c.X, Transform.Position.Y, c.Z));
    }

    protected override void OnBecameVisible()
    {
        if (renderOnlyVisible && Renderer_ != null)
        {
            Renderer_.Color = visibleColor;
        }
    }

    protected override void OnBecameInvisible()
    {
        if (renderOnlyVisible && Renderer_ != null)
        {
            Renderer_.Color = Color.Clear;
        }
    }
}
