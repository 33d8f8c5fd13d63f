/*
 * Draws small worlds in a real window and checks the saved pictures pixel by pixel: line ribbons,
 * particle billboards, a hole in a UI overlay and textures changed from code. Each test builds its
 * world in the Shots.NewWorld callback, runs a few frames, asks for a screenshot and then runs at
 * least one more frame, because the picture is taken by a frame after the request. The files are
 * read back as Picture, and ScreenOf gives the pixels to sample for world points, which holds only
 * for a camera placed as DarkCamera places it. The shared collection keeps xUnit from running
 * these tests in parallel.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.RaylibHost;
using Engine.UI;
using Xunit.Abstractions;
using Color = Engine.Color;
using Image = Engine.UI.Image;

namespace Window.Tests;

/// <summary>Lines, particles, unmask holes and texture objects in the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class EffectWindowTests(ITestOutputHelper output)
{
    private static readonly Color Background = new(0.1f, 0.1f, 0.2f);

    // The camera sits at the origin looking along +Z with a 60° vertical view on 1280x720:
    // at depth z a world unit is 360 / (z tan 30°) pixels.
    private static (int x, int y) ScreenOf(Vector3 p)
    {
        // At depth 10, k is 360 / (10 * 0.577), about 62.4 pixels a unit, so (-9, 1, 10) lands on
        // pixel (79, 298). Y is subtracted because picture rows count downwards, and the depth
        // must be above zero.
        float k = 360f / (p.Z * MathF.Tan(MathF.PI / 6));
        return ((int)MathF.Round(640 + p.X * k), (int)MathF.Round(360 - p.Y * k));
    }

    /// <summary>
    /// Sets up the camera that ScreenOf assumes. The plain clear colour lets a test prove that
    /// nothing was drawn at a pixel by comparing it with Background.
    /// </summary>
    private static void DarkCamera()
    {
        var cam = Shots.AddCamera(Vector3.Zero, Vector3.Zero);
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Background;
    }

    /// <summary>
    /// Puts four lines where they don't overlap, so one picture can check them all, then takes a
    /// second picture after changing only the texture offset.
    /// </summary>
    [WindowFact]
    public void LinesAreRibbonsInTheirColoursTexturesAndTransforms()
    {
        Material? scrolling = null;
        var w = Shots.NewWorld(() =>
        {
            DarkCamera();
            // Across the screen, red into blue, facing the camera.
            var across = new GameObject("Across").AddComponent<LineRenderer>();
            // At 62.4 pixels a unit the ends lie about 748 pixels from the middle, past the
            // screen's edges at 640, so the ribbon crosses the whole picture.
            across.SetPositions([new Vector3(-12, 1, 10), new Vector3(12, 1, 10)]);
            across.Width = 0.4f;
            across.StartColor = Color.Red; across.EndColor = new Color(0, 0, 1);

            // In its object's space and plane, textured half yellow, half green (texture u runs 0..1 along it).
            var holder = new GameObject("Holder", new Vector3(2, -2, 10));
            var local = holder.AddComponent<LineRenderer>();
            local.UseWorldSpace = false;
            local.Alignment = LineAlignment.TransformZ;
            // With the holder at x = 2 these points are world x -3 to 7; read as world points they
            // would lie at the camera's own depth and the samples below would fail.
            local.SetPositions([new Vector3(-5, 0, 0), new Vector3(5, 0, 0)]);
            local.Width = 0.5f;
            // Point filtering keeps the border between the two texels sharp, so samples on either
            // side are pure yellow or pure green.
            var halves = new Texture2D(2, 1, "halves") { Filter = FilterMode.Point };
            halves.Pixels[0] = new Color32(255, 255, 0, 255);
            halves.Pixels[1] = new Color32(0, 255, 0, 255);
            local.Material = new Material(Color.White, "Unlit") { MainTexture = halves };
            scrolling = local.Material;

            // A closed loop: the edge back from the last point to the first is drawn too.
            var loop = new GameObject("Loop").AddComponent<LineRenderer>();
            loop.SetPositions([new Vector3(4, 2.5f, 10), new Vector3(7, 2.5f, 10), new Vector3(7, 4.5f, 10), new Vector3(4, 4.5f, 10)]);
            loop.Loop = true;
            loop.Width = 0.3f;
            loop.StartColor = loop.EndColor = Color.White;

            // Too few points: nothing.
            var single = new GameObject("Single").AddComponent<LineRenderer>();
            single.SetPositions([new Vector3(0, 3, 10)]);
            // The great width makes a wrongly drawn single point easy to catch: it would cover the
            // pixel sampled at that point.
            single.Width = 3;
        });
        var first = Shots.Png("lines.png");
        var second = Shots.Png("scrolled.png");
        using var host = Shots.OpenWindow();
        Shots.Run(w, host, 2);
        host.Screenshot(first);
        Shots.Run(w, host, 1);
        // Scrolling the texture half its width along the line turns the first half green too (the texture clamps).
        scrolling!.TextureOffset = new Vector2(0.5f, 0);
        host.Screenshot(second);
        Shots.Run(w, host, 1);

        using (var pic = new Picture(first))
        {
            // World x -9 is 3 of 24 units along the line, so red should be about 0.875 (223) and
            // blue 0.125 (32); x = 9 mirrors that.
            var (lx, ly) = ScreenOf(new Vector3(-9, 1, 10));
            var (rx, _) = ScreenOf(new Vector3(9, 1, 10));
            var left = pic[lx, ly]; var right = pic[rx, ly];
            Assert.True(left.R > 180 && left.B < 80, $"the start of the line is red ({left.R},{left.G},{left.B})");
            Assert.True(right.B > 180 && right.R < 80, $"the end of the line is blue ({right.R},{right.G},{right.B})");
            var mid = pic[640, ly];
            Assert.True(mid.R > 90 && mid.B > 90, $"the middle is between the two ({mid.R},{mid.G},{mid.B})");
            // A width of 0.4 is about 25 pixels, 12.5 on each side of the centre, so 20 pixels
            // away is already clear of the ribbon.
            Picture.Near(Background, pic[640, ly - 20], 3, "above the line");
            Picture.Near(Background, pic[640, ly + 20], 3, "below the line");

            // World x -1 is local x -3, which is u = 0.2 in the yellow half; world x 5 is local x
            // 3, u = 0.8 in the green half.
            var (ax, ay) = ScreenOf(new Vector3(2 - 3, -2, 10));
            var (bx, _) = ScreenOf(new Vector3(2 + 3, -2, 10));
            Picture.Near(new Color(1, 1, 0), pic[ax, ay], 6, "local line, first half");
            Picture.Near(Color.Green, pic[bx, ay], 6, "local line, second half");
            Picture.Near(Background, pic[ScreenOf(new Vector3(-4, -2, 10)).x, ay], 3, "past the local line's start");

            // The points run from (4, 2.5) round to (4, 4.5), so only the edge that Loop adds
            // passes through (4, 3.5).
            var closing = ScreenOf(new Vector3(4, 3.5f, 10));
            Assert.True(pic[closing.x, closing.y].R > 200, "the loop's closing edge is drawn");
            var inside = ScreenOf(new Vector3(5.5f, 3.5f, 10));
            Picture.Near(Background, pic[inside.x, inside.y], 3, "inside the loop");
            var dot = ScreenOf(new Vector3(0, 3, 10));
            Picture.Near(Background, pic[dot.x, dot.y], 3, "a one-point line");
        }
        using (var pic = new Picture(second))
        {
            // This pixel had u = 0.2; the offset of 0.5 moves it to 0.7, in the green texel.
            var (ax, ay) = ScreenOf(new Vector3(2 - 3, -2, 10));
            Picture.Near(Color.Green, pic[ax, ay], 6, "scrolled texture");
        }
    }

    /// <summary>
    /// Checks blending, simulation space, depth and the number of quads with two particle systems
    /// and a wall. Both systems have no emission rate, no speed and a long lifetime, so the
    /// particles from Emit are still there, unmoved, in every frame run here.
    /// </summary>
    [WindowFact]
    public void ParticlesAreBlendedBillboardsBehindOpaqueGeometry()
    {
        var w = Shots.NewWorld(() =>
        {
            DarkCamera();
            // A cloud of yellow particles in world space at the middle of the screen.
            var cloud = new GameObject("Cloud", new Vector3(0, 0, 20)).AddComponent<ParticleSystem>();
            cloud.SimulationSpace = SimulationSpace.World;
            cloud.Shape = ParticleShape.Sphere; cloud.ShapeRadius = 4;
            cloud.StartSpeed = 0; cloud.StartLifetime = 100; cloud.StartSize = 0.6f;
            // MaxParticles has to be at least the number emitted below, or the quad count at the
            // end would fall short.
            cloud.StartColor = new Color(1, 1, 0); cloud.EmissionRate = 0; cloud.MaxParticles = 4000;
            cloud.RandomSeed = 7;
            cloud.Emit(4000);

            // One big cyan particle at the origin of an object to the right, simulated in its local space.
            var holder = new GameObject("Holder", new Vector3(6, 0, 10));
            var one = holder.AddComponent<ParticleSystem>();
            // A radius of zero puts the particle exactly on the holder's origin, so its place on
            // the screen is known.
            one.Shape = ParticleShape.Sphere; one.ShapeRadius = 0;
            one.StartSpeed = 0; one.StartLifetime = 100; one.StartSize = 3;
            one.StartColor = new Color(0, 1, 1); one.EmissionRate = 0;
            one.Emit(1);

            // An opaque wall in front of the particle's lower half hides it there.
            var wall = new GameObject("Wall", new Vector3(4.8f, -1, 8)).AddComponent<MeshRenderer>();
            // The box spans y -2 to 0, so its top edge is at the camera's height and projects to
            // the middle row whatever its depth. It is also wide enough to cover the particle's
            // full width below that row.
            wall.Mesh = MeshFactory.Box(new Vector3(4, 2, 0.2f));
            wall.Material = new Material(new Color(1, 0, 1), "Unlit");
        });
        var path = Shots.Png("particles.png");
        using var host = Shots.OpenWindow();
        Shots.Run(w, host, 2);
        host.Screenshot(path);
        var runner = Shots.Run(w, host, 60);
        output.WriteLine($"quads drawn: {host.EffectQuadsLastFrame}; frame stats: {runner.Stats.ToJson()}");
        // 4000 particles in the cloud and one on the holder, each drawn as one quad.
        Assert.Equal(4001, host.EffectQuadsLastFrame);

        using var pic = new Picture(path);
        // Samples a grid of 55 by 55, 3025 pixels. The cloud's radius of 4 at depth 20 is about
        // 125 pixels, so the square's corners stick out of it and only a majority is asked for.
        int yellow = 0, total = 0;
        for (int y = 250; y < 470; y += 4)
            for (int x = 530; x < 750; x += 4)
            {
                total++;
                var c = pic[x, y];
                if (c.R > 120 && c.G > 120 && c.B < 100) yellow++;
            }
        Assert.True(yellow > total / 2, $"the cloud covers the middle ({yellow} of {total})");
        Picture.Near(Background, pic[640, 40], 3, "above the cloud");
        // Soft round billboards: full colour at the centre, fading to nothing at the corners of the quad.
        var centre = ScreenOf(new Vector3(6, 0.25f, 10));
        // Sampled 0.25 above the particle's centre to stay clear of the wall's top edge; the wide
        // tolerance allows for the soft fade away from the centre.
        Picture.Near(new Color(0, 1, 1), pic[centre.x, centre.y], 40, "the local particle at its object");
        // The quad reaches 1.5 units from its centre, so 1.45 is just inside its corner.
        var corner = ScreenOf(new Vector3(6 - 1.45f, 1.45f, 10));
        Picture.Near(Background, pic[corner.x, corner.y], 4, "the particle's quad corner is transparent");
        var hidden = ScreenOf(new Vector3(6, -0.6f, 10));
        Picture.Near(new Color(1, 0, 1), pic[hidden.x, hidden.y], 3, "the wall in front hides the particle");
    }

    /// <summary>
    /// Takes one picture with the hole and one with the unmask turned off, so the same pixel shows
    /// both states.
    /// </summary>
    [WindowFact]
    public void AnUnmaskCutsAHoleIntoItsOverlay()
    {
        var sky = new Color(0.9f, 0.9f, 0.95f);
        var dark = new Color(0.05f, 0.05f, 0.1f);
        Unmask? unmask = null;
        var w = Shots.NewWorld(() =>
        {
            var cam = Shots.AddCamera(Vector3.Zero, Vector3.Zero);
            cam.Clear = CameraClear.SolidColor; cam.BackgroundColor = sky;
            var canvas = Shots.AddCanvas();
            var target = Shots.AddUI<Image>(canvas, "Target", new Vector2(0, 0), new Vector2(300, 200), new Vector2(200, 100));
            target.Color = sky; // stands for the button the hole shows
            // Created after the target on the same canvas, the overlay covers it; without a hole
            // the target's place is dark, as the second picture confirms.
            var overlay = new GameObject("Overlay", canvas.Transform);
            overlay.AddComponent<UIRect>().Stretch();
            overlay.AddComponent<Image>().Color = dark;
            unmask = new GameObject("Hole", overlay.Transform).AddComponent<Unmask>();
            // The hole takes its rectangle from the target, which isn't its parent but a sibling
            // of the overlay.
            unmask.FitTarget = target.Rect;
        });
        var open = Shots.Png("open.png");
        var closed = Shots.Png("closed.png");
        using var host = Shots.OpenWindow();
        Shots.Run(w, host, 2);
        host.Screenshot(open);
        Shots.Run(w, host, 1);
        unmask!.Enabled = false;
        host.Screenshot(closed);
        Shots.Run(w, host, 1);

        using (var pic = new Picture(open))
        {
            // The hole is the target's rectangle, 300..500 by 200..300.
            foreach (var (x, y) in new[] { (302, 202), (400, 250), (497, 297) })
                Picture.Near(sky, pic[x, y], 3, $"inside the hole at ({x},{y})");
            // The points 4 pixels outside each edge and the one off the corner pin down the hole's
            // size; the far ones show that the overlay fills the screen.
            foreach (var (x, y) in new[] { (400, 196), (400, 304), (296, 250), (504, 250), (10, 10), (1270, 710), (640, 360), (296, 196) })
                Picture.Near(dark, pic[x, y], 3, $"overlay at ({x},{y})");
        }
        using (var pic = new Picture(closed))
            Picture.Near(dark, pic[400, 250], 3, "no hole once the unmask is off");
    }

    /// <summary>
    /// Shows textures made in code on a mesh and on a UI image, then counts uploads to prove that a
    /// change costs exactly one.
    /// </summary>
    [WindowFact]
    public void TextureObjectsAreUploadedAndUpdatedOnlyWhenChanged()
    {
        RenderTexture? paint = null;
        var w = Shots.NewWorld(() =>
        {
            DarkCamera();
            paint = new RenderTexture(64, 64, "mud");
            paint.Clear(Color.Red);
            var face = new GameObject("Face", new Vector3(0, 0, 5)).AddComponent<MeshRenderer>();
            face.Mesh = MeshFactory.Box(new Vector3(3, 3, 0.1f));
            // Both a texture object and a texture name are set on purpose: the red face shows that
            // the object wins.
            face.Material = new Material(Color.White, "Unlit") { MainTexture = paint, Texture = "checker" };

            // A texture registered by name in code, shown by a UI image: row 0 is at the top.
            var rows = new Texture2D(1, 2, "test-rows") { Filter = FilterMode.Point };
            rows.Pixels[0] = new Color32(255, 0, 0, 255);
            rows.Pixels[1] = new Color32(0, 0, 255, 255);
            Engine.Rendering.TextureLibrary.Register(rows);
            var canvas = Shots.AddCanvas();
            Shots.AddUI<Image>(canvas, "Rows", new Vector2(0, 0), new Vector2(40, 40), new Vector2(100, 100)).Sprite = "test-rows";
        });
        var before = Shots.Png("before.png");
        var after = Shots.Png("after.png");
        using var host = Shots.OpenWindow();
        Shots.Run(w, host, 2);
        host.Screenshot(before);
        Shots.Run(w, host, 5);
        // Read after several frames, when both textures have been uploaded, so that the later
        // difference counts only what the painting causes.
        int uploads = host.Textures.Uploads;

        // Paint a green spot in the middle of the texture.
        var cb = new CommandBuffer("paint");
        cb.SetRenderTarget(paint!);
        // The stamp is centred on the texture, so the middle of the face turns green while its
        // outer parts stay red.
        cb.DrawStamp(new Vector2(0.5f, 0.5f), new Vector2(0.3f, 0.3f), null, Color.Green);
        Graphics.ExecuteCommandBuffer(cb);
        host.Screenshot(after);
        Shots.Run(w, host, 5);
        // Five frames ran since the painting; uploading in each frame would have added five or
        // more instead of one.
        Assert.Equal(uploads + 1, host.Textures.Uploads);

        using (var pic = new Picture(before))
        {
            Picture.Near(Color.Red, pic[640, 360], 4, "the texture object, not the named texture");
            Picture.Near(Color.Red, pic[60, 60], 4, "the image's top row");
            Picture.Near(new Color(0, 0, 1), pic[60, 120], 4, "the image's bottom row");
        }
        using (var pic = new Picture(after))
        {
            Picture.Near(Color.Green, pic[640, 360], 12, "the painted spot");
            // The face's front is about 189 pixels from centre to edge, so 140 pixels is 0.37 of
            // the texture away from its middle, outside the stamp.
            Picture.Near(Color.Red, pic[640 - 140, 360 - 140], 4, "unpainted corner");
        }
    }
}
