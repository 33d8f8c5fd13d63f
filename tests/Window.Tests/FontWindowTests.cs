/*
 * Checks that text measured at sizes 9 to 24 keeps the proportions it has at the last size in
 * FontLibrary.Sizes, for both weights.
 */
using Engine.RaylibHost;
using Engine.UI;

namespace Window.Tests;

[Collection(WindowCollection.Name)]
public sealed class FontWindowTests
{
    [WindowFact]
    public void Small_text_keeps_the_typefaces_widths_and_its_spaces()
    {
        using var host = Shots.OpenWindow();
        // Declared after the window, so it is disposed before it.
        using var fonts = new FontLibrary();
        Assert.True(fonts.HasTypeface, "the typeface files are beside the tests");
        const string line = "Night haul: only the heavy trucks can take the mud flats.";
        foreach (var weight in new[] { FontWeight.Regular, FontWeight.SemiBold })
        {
            float large = FontLibrary.Sizes[^1];
            float wide = fonts.Measure(line, weight, large).X;
            // The difference between the two strings leaves the width of the space alone.
            float space = fonts.Measure("a a", weight, large).X - fonts.Measure("aa", weight, large).X;
            for (int size = 9; size <= 24; size++)
            {
                // a line as long, and a space as wide, as the face's own proportions make them at this size
                float expected = wide * size / large;
                // If the line were 1000 wide at size 50, size 18 would expect 360 and accept 356.4
                // to 363.6.
                Assert.InRange(fonts.Measure(line, weight, size).X, expected * 0.99f, expected * 1.01f);
                float gap = fonts.Measure("a a", weight, size).X - fonts.Measure("aa", weight, size).X;
                Assert.InRange(gap, space * size / large - 0.05f, space * size / large + 0.05f);
            }
        }
    }
}
