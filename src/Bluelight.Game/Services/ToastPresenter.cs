using Bluelight.Engine.Scene;

namespace Bluelight.Game.Services;

/// <summary>
/// The desktop's toast: a short notice near the bottom of the screen that goes away by itself.
/// Timed in real time, so it also runs out while the game is paused. The shell draws it by giving
/// <see cref="GO_Toast"/> (shown and hidden) and <see cref="TextSetter"/> (fills the caption), or by
/// listening to <see cref="Changed"/>; the state dump reads <see cref="IsVisible"/> and <see cref="Text"/>.
/// <para>Create: <c>var toast = go.AddComponent&lt;ToastPresenter&gt;(); toast.GO_Toast = panel;
/// toast.TextSetter = s =&gt; caption.Content = s;</c></para>
/// </summary>
public class ToastPresenter : Behaviour
{
    [ThreadStatic]
    private static ToastPresenter? s_instance;

    /// <summary>The notice's object, shown while a toast is up (optional).</summary>
    public GameObject? GO_Toast;

    /// <summary>Writes the notice's caption (optional).</summary>
    public Action<string>? TextSetter;

    /// <summary>Seconds per duration code 0 (short) and 1 (long); larger codes are seconds.</summary>
    public float ShortSeconds = 2f;

    public float LongSeconds = 3.5f;

    private float _remaining;

    public static ToastPresenter? Instance => s_instance;

    public bool IsVisible { get; private set; }

    public string Text { get; private set; } = string.Empty;

    /// <summary>Raised with the visible state whenever a toast appears or goes.</summary>
    public event Action<bool>? Changed;

    protected override void Awake()
    {
        if (s_instance == null || s_instance.IsDestroyed || s_instance.Scene != Scene)
        {
            s_instance = this;
        }

        GO_Toast?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    public float SecondsFor(int durationCode) => durationCode switch
    {
        <= 0 => ShortSeconds,
        1 => LongSeconds,
        _ => durationCode,
    };

    /// <summary>Shows a notice, replacing the one that is up.</summary>
    public void Show(string text, int durationCode)
    {
        Text = text ?? string.Empty;
        _remaining = SecondsFor(durationCode);
        IsVisible = true;
        TextSetter?.Invoke(Text);
        GO_Toast?.SetActive(true);
        Changed?.Invoke(true);
    }

    public void Hide()
    {
        if (!IsVisible)
        {
            return;
        }

        IsVisible = false;
        _remaining = 0f;
        GO_Toast?.SetActive(false);
        Changed?.Invoke(false);
    }

    protected override void Update()
    {
        if (!IsVisible)
        {
            return;
        }

        _remaining -= Time.UnscaledDeltaTime;
        if (_remaining <= 0f)
        {
            Hide();
        }
    }
}
