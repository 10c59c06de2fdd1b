/*
 * Checks that sprites register under a sheet name, that releasing the sheet clears their render
 * handles, and how a colour packs into a pixel. The registry is static, so a fresh Guid name keeps
 * the test apart from other sheets.
 */
namespace Trevallo.Engine.Tests.Ui;

public sealed class SpriteSheetsTests
{
    [Fact]
    public void Released_sheets_drop_their_textures_and_come_back_when_used_again()
    {
        var sheet = "sheet " + Guid.NewGuid();
        var a = new Sprite("a", sheet, 10, 10, (_, _, _) => { });
        var b = new Sprite("b", sheet, 20, 10, (_, _, _) => { });
        Assert.True(SpriteSheets.IsLoaded(sheet));
        Assert.Contains(sheet, SpriteSheets.LoadedSheets);
        Assert.Equal([a, b], SpriteSheets.SpritesOf(sheet));

        a.RenderHandle = "texture";
        SpriteSheets.Release(sheet);
        Assert.Null(a.RenderHandle);
        Assert.False(SpriteSheets.IsLoaded(sheet));
        Assert.DoesNotContain(sheet, SpriteSheets.LoadedSheets);

        SpriteSheets.MarkLoaded(sheet);
        Assert.True(SpriteSheets.IsLoaded(sheet));
        GC.KeepAlive(b);
    }

    [Fact]
    public void Pixels_are_packed_as_bytes_r_g_b_a()
    {
        // 0.5 × 255 = 127.5 gives 128 and 0.25 × 255 = 63.75 gives 64, so channels are rounded,
        // not cut off.
        var pixel = new Color(1f, 0.5f, 0f, 0.25f).ToRgba32();
        // The bytes as they lie in memory, the order the atlas texture reads them in.
        Assert.Equal(new byte[] { 255, 128, 0, 64 }, BitConverter.GetBytes(pixel));
    }
}
