using Engine.UI;

namespace Engine.RaylibHost;

/// <summary>
/// The rows at the window's top and bottom edge that opaque UI hides whole this frame (a full-width strip such as an
/// advertisement banner's): the 3D scene is not drawn there. Only plain solid rectangles count: untextured, square
/// cornered, unfaded, with no hole cut into them and on no button (whose faces sink and dim). Strips that touch or
/// overlap add up; a gap of any size ends the band.
/// </summary>
internal sealed class CoveredRows
{
    private readonly List<Rect> strips = new();
    private List<Unmask> unmasks = new();
    private float width;

    public int Top { get; private set; }
    public int Bottom { get; private set; }

    public void Measure(SceneWalk walk, int windowWidth, int windowHeight)
    {
        strips.Clear();
        unmasks = walk.Unmasks;
        width = windowWidth;
        var roots = walk.RootCanvases;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i].GameObject, 1f);
        (Top, Bottom) = Bands(strips, windowHeight);
    }

    /// <summary>The whole rows covered from the top edge down and from the bottom edge up by these full-width strips.</summary>
    internal static (int Top, int Bottom) Bands(List<Rect> strips, int height)
    {
        const float Touch = 1e-3f;
        float top = 0, bottom = height;
        for (bool grew = true; grew;)
        {
            grew = false;
            for (int i = 0; i < strips.Count; i++)
            {
                var s = strips[i];
                if (s.Y <= top + Touch && s.Y + s.Height > top) { top = s.Y + s.Height; grew = true; }
                if (s.Y + s.Height >= bottom - Touch && s.Y < bottom) { bottom = s.Y; grew = true; }
            }
        }
        if (top >= bottom) return (height, 0);
        return ((int)MathF.Floor(top + Touch), height - (int)MathF.Ceiling(bottom - Touch));
    }

    private void Walk(GameObject go, float alpha)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        if (go.GetComponent<CanvasGroup>() is { } group) alpha *= group.Alpha;
        if (alpha < 1f) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button { Enabled: true }) return;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Image { Enabled: true } img && Solid(img))
            {
                var r = img.Rect.ScreenRect;
                if (r.X <= 0 && r.X + r.Width >= width && r.Height > 0) strips.Add(r);
            }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, alpha);
    }

    private bool Solid(Image img)
    {
        if (img.Type != ImageType.Simple || img.RoundedCorners || img.Depth > 0 || !string.IsNullOrEmpty(img.Sprite)) return false;
        if (img.Color.A < 1f || (img.Gradient.A > 0 && img.Gradient.A < 1f)) return false;
        for (int i = 0; i < unmasks.Count; i++)
            if (unmasks[i].ShowsHole && ReferenceEquals(unmasks[i].Overlay, img)) return false;
        return true;
    }
}
