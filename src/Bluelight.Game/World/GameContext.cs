using Bluelight.Engine.Audio;
using Bluelight.Engine.UI;
using Bluelight.Game.Controls;
using Bluelight.Game.Flow;
using Bluelight.Game.Flow.Save;
using Bluelight.Game.Interface;
using Bluelight.Game.Services;
using Bluelight.Game.Sound;

namespace Bluelight.Game.World;

/// <summary>The managers of a built scene, for the host, the tests and the diagnostics.</summary>
public sealed class GameContext
{
    public required GameManager Game { get; init; }

    public required ScreenManager Screens { get; init; }

    public required SaveDataManager SaveData { get; init; }

    public IngameMessageManager? Banner { get; init; }

    public IngameLabelManager? Labels { get; init; }

    public MessagePopupManager? Popup { get; init; }

    public ClickLockManager? ClickLock { get; init; }

    public ToastPresenter? Toast { get; init; }

    public SoundManager? Sound { get; init; }

    public AudioMixer? Mixer { get; init; }

    /// <summary>The police message line of the in-game overlay.</summary>
    public Text? PoliceMessage { get; init; }

    /// <summary>The policing manager (scanner, stops, chases).</summary>
    public Policing.ANPRManager? Policing { get; init; }

    /// <summary>A game controller is the active input (as opposed to touch).</summary>
    public bool ControllerActive()
    {
        InputManager? input = InputManager.Instance;
        return input != null && input.Scene == Game.Scene && input.IsControllerActive;
    }
}
