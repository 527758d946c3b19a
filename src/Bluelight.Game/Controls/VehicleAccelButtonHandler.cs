using System.Numerics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.Controls;

/// <summary>
/// An on-screen pedal or steering button: while held it sets one touch axis of the input manager,
/// and 0 on release. A pedal that is hidden while held (a screen change) lets go as well, so the car
/// never keeps driving on a button nobody holds.
/// <para>Create: <c>VehicleAccelButtonHandler gas = VehicleAccelButtonHandler.Create(overlay, "Accelerator",
/// VehicleAccelButtonHandler.Type.Accelerator);</c> and place its widget; or add the component to an
/// existing button object and set <see cref="ButtonType"/>.</para>
/// </summary>
public class VehicleAccelButtonHandler : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum Type
    {
        Accelerator = 0,
        Break = 1,
        LeftTurn = 2,
        RightTurn = 3,
        LeanForward = 4,
        LeanBackward = 5,
    }

    public Type ButtonType;

    /// <summary>Tinted while held (optional).</summary>
    public Image? PressedImage;

    private Color _releasedColor;

    public bool IsPressDown { get; private set; }

    /// <summary>The touch axis a button type drives; null for a type outside the table.</summary>
    public static string? AxisOf(Type type) => type switch
    {
        Type.Accelerator or Type.Break => "Vertical_TouchInput",
        Type.LeftTurn or Type.RightTurn => "Horizontal_TouchInput",
        Type.LeanForward or Type.LeanBackward => "Lean_TouchInput",
        _ => null,
    };

    public static float ValueOf(Type type) => type switch
    {
        Type.Accelerator => 1f,
        Type.Break => -1f,
        Type.LeftTurn => -1f,
        Type.RightTurn => 1f,
        Type.LeanForward => -1f,
        _ => 1f,
    };

    /// <summary>Builds a pedal: a rounded plate with a caption, 150 × 190 units.</summary>
    public static VehicleAccelButtonHandler Create(GameObject parent, string name, Type type, string caption = "")
    {
        GameObject go = parent.Scene.CreateObject(name, parent);
        Widget w = go.AddComponent<Widget>();
        w.SizeDelta = new Vector2(150f, 190f);
        Image plate = go.AddComponent<Image>();
        plate.Shape = ImageShape.RoundedRectangle;
        plate.CornerRadius = 22f;
        bool gas = type == Type.Accelerator;
        plate.Color = gas ? new Color(0.2f, 0.62f, 0.3f, 0.78f) : new Color(0.72f, 0.2f, 0.2f, 0.78f);
        plate.UseGradient = true;
        plate.GradientColor = gas ? new Color(0.1f, 0.35f, 0.16f, 0.78f) : new Color(0.4f, 0.1f, 0.1f, 0.78f);
        plate.OutlineColor = new Color(1f, 1f, 1f, 0.5f);
        plate.OutlineWidth = 2f;

        if (caption.Length > 0)
        {
            GameObject label = parent.Scene.CreateObject(name + "Caption", go);
            Widget lw = label.AddComponent<Widget>();
            lw.Stretch();
            Text text = label.AddComponent<Text>();
            text.Value = caption;
            text.FontSize = 26f;
            text.Bold = true;
            text.Alignment = TextAnchor.MiddleCenter;
        }

        VehicleAccelButtonHandler handler = go.AddComponent<VehicleAccelButtonHandler>();
        handler.ButtonType = type;
        handler.PressedImage = plate;
        return handler;
    }

    protected override void Awake()
    {
        if (PressedImage != null)
        {
            _releasedColor = PressedImage.Color;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => OnPress(true);

    public void OnPointerUp(PointerEventData eventData) => OnPress(false);

    public void OnPress(bool IsDown)
    {
        string? axis = AxisOf(ButtonType);
        if (axis == null)
        {
            return;
        }

        IsPressDown = IsDown;
        InputManager.Instance?.SetAxis(axis, IsDown ? ValueOf(ButtonType) : 0f);
        if (PressedImage != null)
        {
            Color c = _releasedColor;
            PressedImage.Color = IsDown ? new Color(Math.Min(1f, c.R * 1.35f), Math.Min(1f, c.G * 1.35f), Math.Min(1f, c.B * 1.35f), Math.Min(1f, c.A + 0.15f)) : c;
        }
    }

    protected override void OnDisable()
    {
        if (IsPressDown)
        {
            OnPress(false);
        }
    }
}
