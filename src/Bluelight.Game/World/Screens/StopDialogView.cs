using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// The stop dialog's parts the policing manager fills and shows: the dialog, the driver card (hidden while the
/// database page shows), portrait, details, offences, speech, and the action buttons in the order arrest,
/// ticket, release, database (the first two need an offence).
/// </summary>
public sealed record StopDialogView(
    GameObject Root,
    GameObject MenuHolder,
    Image Portrait,
    Text Details,
    Text Offences,
    Text Speech,
    GameObject[] ActionButtons);
