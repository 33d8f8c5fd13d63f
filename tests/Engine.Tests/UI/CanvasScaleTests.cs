using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasScaleTests
{
    [Theory]
    [InlineData(1280, 720, 1f, 1280, 720)]    // the reference shape
    [InlineData(1920, 1080, 1.5f, 1280, 720)]
    [InlineData(2560, 720, 1f, 2560, 720)]    // wider: the height decides, the sides get room
    [InlineData(800, 600, 0.625f, 1280, 960)] // narrower: the width decides, so nothing at the sides overlaps
    [InlineData(1280, 800, 1f, 1280, 800)]
    public void The_whole_reference_layout_fits_the_screen(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        Canvas? canvas = null; UIRect? corner = null;
        new TestWorld(_ =>
        {
            canvas = new GameObject("Canvas").AddComponent<Canvas>();
            // a control in the top right corner of the reference layout
            corner = new GameObject("Corner", canvas.Transform).AddComponent<UIRect>();
            corner.At(new Vector2(1, 0), new Vector2(-100, 20), new Vector2(160, 60));
        }).Load();
        Screen.Width = width; Screen.Height = height;
        try
        {
            Assert.Equal(scale, canvas!.ScaleFactor, 4);
            Assert.Equal(new Vector2(canvasWidth, canvasHeight), canvas.CanvasSize);
            var r = corner!.ScreenRect;
            Assert.InRange(r.X, 0, width - r.Width);
            Assert.InRange(r.Y, 0, height - r.Height);
        }
        finally { Screen.Width = 1280; Screen.Height = 720; }
    }
}
