using Bluelight.Engine.Scene;
using Bluelight.Engine.UI;
using Bluelight.Game.Interface;

namespace Bluelight.Game.World.Screens;

/// <summary>
/// The police database page's parts: the page, the mug-shot holder with its picture and the prisoner id under
/// it, the placeholder shown instead for a driver without a record, the two detail columns, the insurance and
/// registration status, and the record's offence and date columns.
/// </summary>
public sealed record PoliceDatabaseView(
    GameObject Root,
    GameObject ImageHolder,
    Image MugShot,
    Text PrisonerId,
    GameObject NoImage,
    Text Stats1,
    Text Stats2,
    Text Status,
    Text CrimesData,
    Text CrimesDate,
    ButtonHandler Close);
