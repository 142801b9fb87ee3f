using System.Numerics;
using QuasarRain.Engine.UI;

namespace QuasarRain.Engine.Tests.UI;

public class ImageTests
{
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(90f, 0f, -1f)]
    [InlineData(-30f, 0.8660254f, 0.5f)]
    [InlineData(180f, -1f, 0f)]
    public void A_turned_image_turns_its_sprite_counter_clockwise_about_its_centre(float degrees, float rightX, float rightY)
    {
        using var f = new UiFixture();
        var sprite = new Sprite("Bullet", 0, new PixelRect(0, 0, 3, 7));
        var o = UiFactory.Element(f.Canvas, "Bullet", Vector2.Zero, new Vector2(40, 60), new Vector2(12, 28));
        var image = o.AddImage(Color.White);
        image.Sprite = sprite;
        image.Rotation = degrees;

        var list = new DrawList();
        UiSystem.Of(f.Rt).Draw(list);

        var command = list.Commands.ToArray().Single(c => c.Kind == DrawKind.Sprite && c.Sprite == sprite);
        // Drawn rectangles are snapped to whole pixels: within a pixel of the element's centre.
        var centre = o.Rect().WorldRect.Center;
        var at = Vector2.Transform(Vector2.Zero, command.Transform);
        Assert.Equal(centre.X, at.X, 1.0);
        Assert.Equal(centre.Y, at.Y, 1.0);
        // The sprite's own right-hand side, on the y-down target: up there is negative y.
        var right = Vector2.Normalize(Vector2.TransformNormal(Vector2.UnitX, command.Transform));
        Assert.Equal(rightX, right.X, 4);
        Assert.Equal(rightY, right.Y, 4);
        // Turning keeps the size it is drawn at: its 3 sprite pixels span the element's width.
        Assert.Equal(o.Rect().WorldRect.Width / 3f, Vector2.TransformNormal(Vector2.UnitX, command.Transform).Length(), 0.5);
    }
}
