/*
 * Checks which part of a sprite is drawn for a fill amount, and how a sprite takes its size from
 * an atlas. The linear and radial tests call SpriteFill directly, with shapes in a unit square
 * whose y axis points up. The last test goes through a Sprite in a rig with a small parsed atlas.
 */
using System.Numerics;
using Bombard.Engine.Ui;

namespace Bombard.Engine.Tests.Ui;

public sealed class SpriteFillTests
{
    [Theory]
    [InlineData(FillMode.Horizontal, FillOrigin.Left, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMode.Horizontal, FillOrigin.Right, 0.3f, 0.7f, 0f, 0.3f, 1f)]
    [InlineData(FillMode.Vertical, FillOrigin.Bottom, 0.25f, 0f, 0f, 1f, 0.25f)]
    [InlineData(FillMode.Vertical, FillOrigin.Top, 0.25f, 0f, 0.75f, 1f, 0.25f)]
    [InlineData(FillMode.Horizontal, FillOrigin.Left, 7f, 0f, 0f, 1f, 1f)]      // clamped
    [InlineData(FillMode.Horizontal, FillOrigin.Left, float.NaN, 0f, 0f, 0f, 1f)] // not a number shows nothing
    public void Linear_fill_shows_the_share_from_its_origin(FillMode mode, FillOrigin origin, float amount, float x, float y, float w, float h)
    {
        var r = SpriteFill.Linear(mode, origin, amount);
        // Compared by the summed difference of all four fields, because 1 - 0.3 is not exactly 0.7
        // in floats.
        Assert.Equal(new UiRect(x, y, w, h), r, (a, b) => MathF.Abs(a.X - b.X) + MathF.Abs(a.Y - b.Y) + MathF.Abs(a.Width - b.Width) + MathF.Abs(a.Height - b.Height) < 1e-5f);
    }

    // Every eighth of a turn covers an eighth of the square, whatever the origin and direction.
    [Theory]
    [InlineData(FillOrigin.Top, true)]
    [InlineData(FillOrigin.Top, false)]
    [InlineData(FillOrigin.Left, true)]
    [InlineData(FillOrigin.Bottom, false)]
    [InlineData(FillOrigin.Right, true)]
    public void Radial_fill_area_grows_by_an_eighth_per_eighth_turn(FillOrigin origin, bool clockwise)
    {
        // The caller owns the buffer and reuses it for each amount; only the first n points
        // returned by a call are valid.
        Span<Vector2> fan = stackalloc Vector2[8];
        Assert.Equal(0, SpriteFill.Radial(origin, clockwise, 0f, fan));
        for (int k = 1; k <= 8; k++)
        {
            int n = SpriteFill.Radial(origin, clockwise, k / 8f, fan);
            // An eighth of a turn from the middle of an edge cuts a triangle with two legs of 0.5,
            // which has an area of 0.125. The share is therefore exact at each k / 8.
            Assert.Equal(k / 8f, SpriteFill.RadialArea(fan[..n]), 4);
        }
    }

    [Fact]
    public void Radial_quarter_from_the_top_clockwise_is_the_top_right_quadrant()
    {
        Span<Vector2> fan = stackalloc Vector2[8];
        int n = SpriteFill.Radial(FillOrigin.Top, true, 0.25f, fan);
        // Copied to an array because Assert.All needs an enumerable, which a span is not. The
        // centre (0.5, 0.5) belongs to the fan, so the bounds include it.
        Assert.All(fan[..n].ToArray(), p => Assert.True(p.X >= 0.5f - 1e-5f && p.Y >= 0.5f - 1e-5f, $"{p}"));
    }

    [Fact]
    public void Sprite_fill_amount_is_clamped_and_native_size_comes_from_the_atlas()
    {
        var rig = new UiRig();
        var atlas = new SpriteAtlas(rig.World.Log);
        // The atlas has to be in place before SetSprite, which looks up the name and its native
        // size there.
        rig.Ui.Atlas = atlas;
        atlas.Parse("""{"width":64,"height":64,"density":2,"sprites":{"dot":{"x":0,"y":0,"w":40,"h":20,"border":[4,4,4,4]}}}""");
        var s = rig.Add<Sprite>("s", 0, 0, 10, 10);
        s.FillAmount = -3;
        Assert.Equal(0, s.FillAmount);
        s.FillAmount = 0.4f;
        Assert.Equal(0.4f, s.FillAmount);
        s.SetSprite("dot", nativeSize: true);
        Assert.Equal(new Vector2(20, 10), s.Size); // 2 atlas pixels per canvas unit
        s.SetSprite("no-such-sprite", nativeSize: true);
        Assert.Equal(new Vector2(20, 10), s.Size); // unknown names keep the size (and are logged once)
    }
}
