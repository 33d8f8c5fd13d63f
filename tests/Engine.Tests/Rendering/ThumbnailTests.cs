/*
 * Paints models into small pictures and checks single pixels of the result. Both tests build the
 * model in a TestWorld's build callback and call Thumbnails.Render there, so the picture is ready
 * in a captured local once Load returns. The first covers fit, shading and what is left out. The
 * second covers reuse of a picture from one world to the next.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ThumbnailTests
{
    [Fact]
    public void A_picture_fits_the_drawn_parts_shades_them_and_leaves_the_background_and_hidden_parts_out()
    {
        Texture2D? pic = null;
        new TestWorld(_ =>
        {
            // a wide red box, switched off itself like a parked model; a hidden green box that must not show
            var root = new GameObject("Model");
            var body = new GameObject("Body", root.Transform).AddComponent<MeshRenderer>();
            body.Mesh = MeshFactory.Box(new Vector3(4, 1, 1));
            body.Material = new Material(new Color(1, 0, 0));
            var hidden = new GameObject("Hidden", new Vector3(0, 3, 0), root.Transform);
            hidden.AddComponent<MeshRenderer>().Mesh = MeshFactory.Cube;
            hidden.GetComponent<MeshRenderer>()!.Material = new Material(new Color(0, 1, 0));
            hidden.SetActive(false);
            // Switched off after its parts are built: Render must still draw an inactive root, yet
            // skip the child that was switched off itself.
            root.SetActive(false);
            pic = Thumbnails.Render(root, 80, 40, new Vector3(0, 0, 1), "test-picture", margin: 0.1f);
        }).Load();

        Assert.Equal((80, 40), (pic!.Width, pic.Height));
        var middle = pic.GetPixel(40, 20);
        Assert.Equal(255, middle.A);
        Assert.True(middle.R > 150 && middle.G < 30 && middle.B < 30, $"shaded red in the middle, got {middle}");
        // fitted: the box reaches close to the margin on the left and right, the corners stay transparent
        Assert.Equal(255, pic.GetPixel(10, 20).A);
        // The box's left edge must fall between columns 4 and 10. A margin of 0.1 of the 80
        // columns puts it at 8.
        Assert.Equal(0, pic.GetPixel(4, 20).A);
        Assert.Equal(0, pic.GetPixel(1, 1).A);
        // Transparent pixels are exempt, so this looks only for traces of the hidden green box.
        Assert.DoesNotContain(pic.Pixels, p => p.G > p.R && p.A > 0);
    }

    [Fact]
    public void The_same_content_built_again_gives_the_picture_painted_before_and_a_change_paints_a_new_one()
    {
        // Size, view direction and name stay the same between calls, so colour and position are
        // what the reuse is tested against.
        Texture2D Picture(Color color, Vector3 at)
        {
            Texture2D? pic = null;
            new TestWorld(_ =>
            {
                // a fresh model each time, as a scene built again makes one, standing elsewhere
                var root = new GameObject("Model", at);
                var body = new GameObject("Body", root.Transform).AddComponent<MeshRenderer>();
                body.Mesh = MeshFactory.Box(new Vector3(2, 1, 1));
                body.Material = new Material(color);
                pic = Thumbnails.Render(root, 40, 20, new Vector3(0, 0, 1), "cached-picture");
            }).Load();
            return pic!;
        }
        var first = Picture(new Color(1, 0, 0), Vector3.Zero);
        // The same object must come back although the world, the model and its position are new.
        Assert.Same(first, Picture(new Color(1, 0, 0), new Vector3(5, 0, 3)));
        var blue = Picture(new Color(0, 0, 1), Vector3.Zero);
        Assert.NotSame(first, blue);
        // The centre pixel shows that the new texture was really painted blue.
        Assert.True(blue.GetPixel(20, 10).B > 150);
    }
}
