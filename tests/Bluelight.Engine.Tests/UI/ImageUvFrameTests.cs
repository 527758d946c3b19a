using System.Numerics;
using Bluelight.Engine.UI;

namespace Bluelight.Engine.Tests.UI;

public class ImageUvFrameTests
{
    // Texture size, the part shown, the turn, a point of the rectangle (0..1 from its top-left) and what it shows.
    public static TheoryData<int, int, float, float, float, float, float> Cases => new()
    {
        // Unturned: the part's own corners.
        { 100, 100, 0f, 0f, 0f, 0.25f, 0.25f },
        { 100, 100, 0f, 1f, 1f, 0.75f, 0.75f },

        // A quarter turn anticlockwise: the part's top-right corner comes to the top-left, its middle stays.
        { 100, 100, 90f, 0f, 0f, 0.75f, 0.25f },
        { 100, 100, 90f, 0.5f, 0.5f, 0.5f, 0.5f },

        // Half a turn: the bottom-right at the top-left.
        { 100, 100, 180f, 0f, 0f, 0.75f, 0.75f },

        // A wide texture: the turn happens in pixels, so a square part stays square (its bottom-right comes to the top-right).
        { 200, 100, 90f, 1f, 0f, 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_turned_picture_shows_the_part_turned_about_its_middle(int w, int h, float turn, float fx, float fy, float u, float v)
    {
        var scene = new Engine.Scene.Scene(1);
        Image image = scene.CreateObject("Picture").AddComponent<Image>();
        image.UvRect = w == h ? new Rect(0.25f, 0.25f, 0.5f, 0.5f) : new Rect(0f, 0f, 0.5f, 1f);
        image.UvRotation = turn;

        Vector2 uv = image.UvAt(new Vector2(fx, fy), w, h);

        Assert.Equal(u, uv.X, 4);
        Assert.Equal(v, uv.Y, 4);
    }
}
