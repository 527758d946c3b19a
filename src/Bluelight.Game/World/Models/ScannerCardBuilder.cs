using System.Numerics;
using Bluelight.Engine.Maths;
using Bluelight.Engine.Physics;
using Bluelight.Engine.Rendering;
using Bluelight.Engine.Scene;
using Bluelight.Game.Cameras;

namespace Bluelight.Game.World.Models;

/// <summary>
/// The scanner card carried by every city traffic car: a trigger around the body on layer 17 for the scanner to
/// find, and above the roof a terminal-style board (hidden until scanned) that turns to the camera, with the plate
/// as its heading and the driver's four lines under it.
/// </summary>
public static class ScannerCardBuilder
{
    public const string CardName = "ANPR_Card";
    public const string BoardName = "Board";
    public const string InfoName = "TXT3_Info";
    public const string HeadingName = "TXT3_Plate";

    /// <summary>Board size in metres at its nearest (it grows with distance).</summary>
    public static readonly Vector2 BoardSize = new(3.4f, 1.78f);

    public const float LineHeight = 0.3f;

    /// <summary>Height of the board's middle over its node: half the board and the pointer under it.</summary>
    public static readonly float Lift = (BoardSize.Y * 0.5f) + 0.36f;

    private static readonly Material BoardMaterial = new("ScannerBoard", Color.White) { Unlit = true };
    private static readonly object Gate = new();
    private static Mesh? _boardMesh;

    /// <summary>
    /// Adds the card as a direct child of <paramref name="car"/>: the trigger covers <paramref name="bodySize"/>
    /// around the body's middle, and the board floats <paramref name="roofHeight"/> + a margin above the ground.
    /// </summary>
    public static ScannerCardView Build(GameObject car, float roofHeight, Vector3 bodySize, string plate)
    {
        GameObject card = car.CreateChild(CardName, new Vector3(0f, bodySize.Y * 0.5f, 0f));
        card.Layer = GameLayers.ScannerCards;
        var volume = card.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = bodySize;

        // The board's node sits just over the roof with the picture above it, so growing with distance lifts it clear.
        GameObject board = card.CreateChild(BoardName, new Vector3(0f, roofHeight + 0.05f - (bodySize.Y * 0.5f), 0f));
        board.Layer = GameLayers.ScannerCards;
        board.AddComponent<FaceToCam>();
        board.AddComponent<ScannerBoardScale>();

        // The board's front (+z) faces the camera once turned; the texts face the other way to read from there.
        GameObject plateObj = board.CreateChild("Plate", new Vector3(0f, Lift, 0f));
        plateObj.Layer = GameLayers.ScannerCards;
        var r = plateObj.AddComponent<MeshRenderer>();
        r.Mesh = BoardMesh();
        r.Material = BoardMaterial;

        // Board and text are culled alike: only a scanned car shows one, and a player reads it from afar.
        r.UseLayerCullDistance = false;

        float top = Lift + (BoardSize.Y * 0.5f);
        TextMesh heading = AddText(board, HeadingName, new Vector3(-(BoardSize.X * 0.5f) + 0.18f, top - 0.08f, 0.05f), 0.26f, new Vector2(0f, 0f));
        heading.Text = "<color=#7FB4FF>ANPR</color>  " + plate;
        heading.Bold = true;
        TextMesh info = AddText(board, InfoName, new Vector3(-(BoardSize.X * 0.5f) + 0.18f, top - 0.5f, 0.05f), LineHeight, new Vector2(0f, 0f));
        info.Text = string.Empty;
        info.Bold = true;
        board.SetActive(false);
        return new ScannerCardView(card, board, info, heading, volume);
    }

    private static TextMesh AddText(GameObject board, string name, Vector3 at, float lineHeight, Vector2 pivot)
    {
        // Text laid out from its top left; the flip keeps it reading left to right from the camera's side.
        GameObject go = board.CreateChild(name, new Vector3(-at.X, at.Y, at.Z));
        go.Layer = GameLayers.ScannerCards;
        go.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        var t = go.AddComponent<TextMesh>();
        t.LineHeight = lineHeight;
        t.Pivot = pivot;
        t.Color = Color.White;
        t.UseLayerCullDistance = false;
        return t;
    }

    private static Mesh BoardMesh()
    {
        lock (Gate)
        {
            if (_boardMesh != null)
            {
                return _boardMesh;
            }

            var b = new MeshBuilder();
            float w = BoardSize.X, h = BoardSize.Y;
            var edge = new Color32(70, 130, 255);
            b.AddBox(Vector3.Zero, new Vector3(w + 0.08f, h + 0.08f, 0.03f), edge);
            b.AddBox(new Vector3(0f, 0f, 0.012f), new Vector3(w, h, 0.02f), new Color32(8, 14, 30));

            // Heading band with red and blue at its right end as seen (the board's -x), and a pointer down to the car.
            b.AddBox(new Vector3(0f, (h * 0.5f) - 0.2f, 0.024f), new Vector3(w, 0.4f, 0.01f), new Color32(16, 34, 78));
            b.AddBox(new Vector3(-(w * 0.5f) + 0.5f, (h * 0.5f) - 0.2f, 0.03f), new Vector3(0.34f, 0.12f, 0.01f), new Color32(230, 40, 50));
            b.AddBox(new Vector3(-(w * 0.5f) + 0.14f, (h * 0.5f) - 0.2f, 0.03f), new Vector3(0.3f, 0.12f, 0.01f), new Color32(40, 110, 255));
            b.AddBox(new Vector3(0f, (h * 0.5f) - 0.41f, 0.03f), new Vector3(w, 0.02f, 0.01f), edge);
            var p0 = new Vector3(-0.22f, -(h * 0.5f) - 0.04f, 0f);
            var p1 = new Vector3(0.22f, -(h * 0.5f) - 0.04f, 0f);
            var p2 = new Vector3(0f, -(h * 0.5f) - 0.34f, 0f);
            b.AddTriangle(p0, p1, p2, edge);
            b.AddTriangle(p1, p0, p2, edge);
            _boardMesh = ModelGeometry.Finish(b, "Scanner Board");
            return _boardMesh;
        }
    }
}
