using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.World.Screens;

/// <summary>Shows a hint (say "NO OFFENCES") while a text the policing code fills is empty, and hides it otherwise.</summary>
public sealed class EmptyTextHint : Behaviour
{
    public Text? Watched;

    public GameObject? Hint;

    private string? _seen;

    protected override void OnEnable() => Apply(force: true);

    protected override void LateUpdate() => Apply(force: false);

    private void Apply(bool force)
    {
        if (Watched == null || Hint == null)
        {
            return;
        }

        string value = Watched.Value;
        if (!force && ReferenceEquals(value, _seen))
        {
            return;
        }

        _seen = value;
        bool empty = string.IsNullOrWhiteSpace(value);
        if (Hint.ActiveSelf != empty)
        {
            Hint.SetActive(empty);
        }
    }
}
