using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.Controls;

/// <summary>
/// The on-screen joystick: a round pad whose knob follows the finger (or mouse) within
/// <see cref="MoveDistance"/> canvas units and springs back on release. It writes "Horizontal" and
/// "Vertical" and also steers through "Horizontal_TouchInput", which the turn query reads; the
/// pedals (<see cref="VehicleAccelButtonHandler"/>) drive and brake.
/// <para>Create: <c>Joystick_UI stick = Joystick_UI.Create(overlayObject);</c> then place it with
/// <c>stick.GetComponent&lt;Widget&gt;()!.Place(new Vector2(0, 0), new Vector2(40, 40), new Vector2(220, 220));</c>
/// A second joystick in the scene destroys itself with a warning.</para>
/// </summary>
public class Joystick_UI : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [ThreadStatic]
    private static Joystick_UI? s_instance;

    /// <summary>The object holding the knob image.</summary>
    public GameObject? JoystickObject;

    public Image? JoystickSprite;

    public Vector2 CurPos;

    public Vector2 _PercentMovement;

    public float MoveDistance = 50f;

    public bool isEnabled = true;

    public bool _isStalled;

    /// <summary>Also steer through the touch steering axis (the turn query does not read "Horizontal").</summary>
    public bool SteersTouchAxis = true;

    public static Joystick_UI? Instance => s_instance;

    public Vector2 PercentMovement
    {
        get => _PercentMovement;
        set => _PercentMovement = value;
    }

    public bool isStalled
    {
        get => _isStalled;
        set => _isStalled = value;
    }

    /// <summary>Builds the pad and its knob under <paramref name="parent"/> (a 200-unit pad, knob travel 50).</summary>
    public static Joystick_UI Create(GameObject parent, string name = "Joystick")
    {
        GameObject pad = parent.Scene.CreateObject(name, parent);
        Widget padWidget = pad.AddComponent<Widget>();
        padWidget.SizeDelta = new Vector2(200f, 200f);
        Image ring = pad.AddComponent<Image>();
        ring.Shape = ImageShape.Circle;
        ring.Color = new Color(1f, 1f, 1f, 0.16f);
        ring.OutlineColor = new Color(1f, 1f, 1f, 0.55f);
        ring.OutlineWidth = 3f;

        GameObject knob = parent.Scene.CreateObject("JoystickKnob", pad);
        Widget knobWidget = knob.AddComponent<Widget>();
        knobWidget.SizeDelta = new Vector2(96f, 96f);
        Image knobImage = knob.AddComponent<Image>();
        knobImage.Shape = ImageShape.Circle;
        knobImage.Color = new Color(0.92f, 0.95f, 1f, 0.85f);
        knobImage.OutlineColor = new Color(0.1f, 0.25f, 0.6f, 0.9f);
        knobImage.OutlineWidth = 3f;
        knobImage.UseGradient = true;
        knobImage.GradientColor = new Color(0.62f, 0.72f, 0.9f, 0.85f);

        Joystick_UI stick = pad.AddComponent<Joystick_UI>();
        stick.JoystickObject = knob;
        return stick;
    }

    protected override void Awake()
    {
        if (s_instance != null && s_instance != this && !s_instance.IsDestroyed && s_instance.Scene == Scene)
        {
            Debug.LogWarning("A second Joystick_UI was created on " + GameObject.Name + "; it is destroyed.");
            Scene.Destroy(GameObject);
            return;
        }

        s_instance = this;
        if (JoystickSprite == null && JoystickObject != null)
        {
            JoystickSprite = JoystickObject.GetComponent<Image>();
        }

        if (JoystickSprite == null)
        {
            Debug.LogError("Failed to find the Joystick UISprite!");
        }
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    public void ToggleJoystickControl(bool active)
    {
        isEnabled = active;
        JoystickObject?.SetActive(active);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isEnabled)
        {
            return;
        }

        CurPos += eventData.Delta;
        SetPosition(CurPos, false);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (isEnabled)
        {
            SetPosition(Vector2.Zero, false);
            CurPos = Vector2.Zero;
        }
    }

    public void ResetPosition()
    {
        SetPosition(Vector2.Zero, false);
        CurPos = Vector2.Zero;
    }

    public void SetPosition(Vector2 Position, bool isPercentage)
    {
        float travel = MoveDistance > 0f ? MoveDistance : 1f;
        if (isPercentage)
        {
            Position *= travel;
        }

        if (_isStalled && !(Position.Y / travel > 0f))
        {
            Position.Y = 0f;
        }

        // Clamping each part to the direction's share of the radius keeps the knob inside the circle.
        float length = Position.Length();
        if (length > 0f)
        {
            Vector2 d = -Position / length * travel;
            Position.X = Math.Clamp(Position.X, -MathF.Abs(d.X), MathF.Abs(d.X));
            Position.Y = Math.Clamp(Position.Y, -MathF.Abs(d.Y), MathF.Abs(d.Y));
        }

        _PercentMovement = Position / travel;
        if (JoystickSprite != null)
        {
            JoystickSprite.Widget.AnchoredPosition = Position;
        }

        InputManager? input = InputManager.Instance;
        if (input != null)
        {
            input.SetAxis("Horizontal", _PercentMovement.X);
            input.SetAxis("Vertical", _PercentMovement.Y);
            if (SteersTouchAxis)
            {
                input.SetAxis("Horizontal_TouchInput", _PercentMovement.X);
            }
        }
    }
}
