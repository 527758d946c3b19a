namespace Bluelight.Game.Interface;

/// <summary>One row of the keyboard table: the keys, what they do in play and what they do in the menus.</summary>
public readonly record struct KeyboardKeyRow(string Keys, string InGame, string InMenus);
