/*
 * Opens a real window and checks what it draws, when it uploads sprite sheets and when it releases
 * large buffers. Each test makes a headless host, opens a WindowHost and runs frames through a
 * WindowDriver. The first test saves a screenshot and samples it at points computed from the
 * resolved transforms; the others run frames until a state is reached. The upload flag and the log
 * sinks are static, so finally blocks restore them and dispose of the window, which happens before
 * the headless host is disposed.
 */
using System.Numerics;
using Raylib_cs;
using Image = Trevallo.Engine.Ui.Image;
using Color = Trevallo.Engine.Ui.Color;
using Trevallo.Engine.Tests.Ui;

namespace Trevallo.Engine.Tests.Window;

[Collection("Host")]
public sealed class WindowHostTests
{
    /// <summary>
    /// 0.1 × 255 = 25.5, which the pixel checks below expect as 26.
    /// </summary>
    private static readonly Color Background = new(0.1f, 0.1f, 0.1f);

    [DisplayFact]
    public void A_window_draws_an_image_a_button_and_marked_up_text_into_its_screenshot()
    {
        using var headless = new HeadlessHost();
        var window = WindowHost.TryOpen(new WindowHostOptions { EnableAudio = false, ClearColor = Background }, out var failure);
        // TryOpen gives null when no window could be opened, and its reason becomes the
        // assertion's message.
        Assert.True(window is not null, failure);
        using var pictures = TestPictures.For("window-host");
        var path = pictures.PathOf("window.png");
        try
        {
            var canvas = UiBuilder.Canvas();
            // Channels are written as n / 255 so that they convert back to the whole numbers the
            // pixel checks expect.
            var red = new Sprite("red", "test sheet", 60, 40, (px, w, h) => px.Fill(new Color(200 / 255f, 30 / 255f, 40 / 255f).ToRgba32()));
            var picture = UiBuilder.Box(canvas, "picture", new Vector2(100, 700), new Vector2(300, 200));
            picture.GetBehaviour<Image>()!.Sprite = red;

            var (buttonObject, _) = UiBuilder.Button(canvas, "button", new Vector2(600, 700), new Vector2(400, 150));
            buttonObject.GetBehaviour<Image>()!.Color = new Color(30 / 255f, 60 / 255f, 220 / 255f);
            // The offset centres the label: (400 − 200) / 2 = 100 and (150 − 100) / 2 = 25.
            var label = UiBuilder.Box(buttonObject, "label", new Vector2(100, 25), new Vector2(200, 100), image: false);
            label.AddBehaviour<Text>().Value = "<b>DEAL</b>";

            // Slot 0 is the one that the sprite=0 tag in the text below refers to.
            InlineSprites.Set(0, new Sprite("chip", "test icons", 40, 40, (px, w, h) => px.Fill(new Color(0f, 1f, 0f).ToRgba32())));
            var textObject = UiBuilder.Box(canvas, "text", new Vector2(100, 300), new Vector2(1500, 250), image: false);
            var text = textObject.AddBehaviour<Text>();
            text.FontSize = 80;
            text.Value = "<b>Bold</b> <color=#FFD700>gold</color> <size=150%>big</size> <mspace=0.7em>12</mspace><sprite=0>";

            // A masked strip: only the part inside the viewport shows.
            var viewport = UiBuilder.Box(canvas, "viewport", new Vector2(1200, 700), new Vector2(200, 200), image: false);
            viewport.AddBehaviour<Mask>();
            // The strip runs from −100 to 500 in a viewport 200 wide, so it sticks out on both
            // sides and the mask has something to cut at each edge.
            var strip = UiBuilder.Box(viewport, "strip", new Vector2(-100, 50), new Vector2(600, 100));
            strip.GetBehaviour<Image>()!.Color = new Color(1f, 1f, 1f);

            // Half-transparent white over the background through an opacity group.
            var faded = UiBuilder.Box(canvas, "faded", new Vector2(1500, 700), new Vector2(200, 200));
            faded.AddBehaviour<OpacityGroup>().Alpha = 0.5f;

            // A card turned 60° about the vertical axis is drawn half as wide.
            var card = UiBuilder.Box(canvas, "card", new Vector2(1750, 300), new Vector2(100, 200));
            card.Transform.Pivot = new Vector2(0.5f, 0.5f);
            card.Transform.RotationY = 60f;
            card.GetBehaviour<Image>()!.Sprite = red;

            // A nine-sliced frame: red 10-unit borders around a white middle, stretched wide.
            var framed = new Sprite("frame", "test sheet", 40, 40, PaintFrame) { Border = new Vector4(10, 10, 10, 10) };
            var panel = UiBuilder.Box(canvas, "panel", new Vector2(100, 50), new Vector2(500, 200));
            panel.GetBehaviour<Image>()!.Sprite = framed;

            // A bar filled a quarter of the way from the left.
            var bar = UiBuilder.Box(canvas, "bar", new Vector2(700, 100), new Vector2(400, 60));
            var barImage = bar.GetBehaviour<Image>()!;
            barImage.Type = ImageType.Filled;
            barImage.FillAmount = 0.25f;
            barImage.Color = new Color(0f, 1f, 0f);

            // Mirrored and turned pictures are still drawn (no face culling).
            var mirrored = UiBuilder.Box(canvas, "mirrored", new Vector2(1300, 100), new Vector2(100, 100));
            mirrored.Transform.Pivot = new Vector2(0.5f, 0.5f);
            // A negative scale on one axis reverses the winding of the corners, which is what
            // culling would throw away.
            mirrored.Transform.LocalScale = new Vector2(-1f, 1f);
            mirrored.GetBehaviour<Image>()!.Sprite = red;
            var turned90 = UiBuilder.Box(canvas, "turned", new Vector2(1550, 100), new Vector2(150, 60));
            turned90.Transform.Pivot = new Vector2(0.5f, 0.5f);
            turned90.Transform.Rotation = 90f;
            turned90.GetBehaviour<Image>()!.Sprite = red;

            // The art has to be ready before frames are counted, or loading could add allocations
            // and the screenshot could lack pictures.
            window!.WaitForArt();
            var driver = new WindowDriver(window);
            // The first three frames let caches and buffers fill; the ten after them must allocate
            // nothing on this thread.
            driver.Step(3);
            var before = GC.GetAllocatedBytesForCurrentThread();
            driver.Step(10);
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            // Saving comes after the measurement, so its own allocations are not counted.
            driver.Save(path);

            // The image lives in native memory that the garbage collector does not free, hence the
            // unload in the finally block.
            var shot = Raylib.LoadImage(path);
            try
            {
                Assert.Equal(1600, shot.Width);
                Assert.Equal(900, shot.Height);
                AssertPixel(shot, picture.Transform.ScreenCenter, 200, 30, 40);
                var button = buttonObject.Transform.ScreenRect;
                // Ten pixels in from the left edge is clear of the label, which starts 100 units
                // in.
                AssertPixel(shot, new Vector2(button.X + 10, button.Center.Y), 30, 60, 220);
                var labelRect = label.Transform.ScreenRect;
                // Glyph shapes depend on the font and their edges are blended, so the text checks
                // count matching pixels instead of probing single points.
                Assert.True(Count(shot, labelRect, c => c.R > 200 && c.G > 200 && c.B > 200) > 100, "the button's label is drawn");

                var textRect = textObject.Transform.ScreenRect;
                // Adding up the three channel differences and asking for more than 30 ignores
                // small deviations from the background's 26.
                Assert.True(Count(shot, textRect, c => Math.Abs(c.R - 26) + Math.Abs(c.G - 26) + Math.Abs(c.B - 26) > 30) > 2000, "text pixels differ from the background");
                Assert.True(Count(shot, textRect, c => c.R > 200 && c.G > 160 && c.G < 230 && c.B < 60) > 100, "the gold run is drawn in gold");
                Assert.True(Count(shot, textRect, c => c.G > 200 && c.R < 60 && c.B < 60) > 400, "the inline sprite is drawn");

                var view = viewport.Transform.ScreenRect;
                AssertPixel(shot, new Vector2(view.X + 5, strip.Transform.ScreenCenter.Y), 255, 255, 255);
                // The strip itself continues at this point and at the one beyond the right edge,
                // so seeing the background there proves that the mask cuts it.
                AssertPixel(shot, new Vector2(view.X - 5, strip.Transform.ScreenCenter.Y), 26, 26, 26);
                AssertPixel(shot, new Vector2(view.Max.X + 5, strip.Transform.ScreenCenter.Y), 26, 26, 26);

                // Half white over the background: 0.5 × 255 + 0.5 × 26 is about 140.
                AssertPixel(shot, faded.Transform.ScreenCenter, 140, 140, 140);

                var s = canvas.GetBehaviour<Canvas>()!.ScaleFactor;
                var panelRect = panel.Transform.ScreenRect;
                // Five units in is the middle of the 10-unit border. All four sides are probed
                // because the panel is stretched differently in each direction.
                AssertPixel(shot, new Vector2(panelRect.X + 5 * s, panelRect.Center.Y), 255, 0, 0);
                AssertPixel(shot, new Vector2(panelRect.Max.X - 5 * s, panelRect.Center.Y), 255, 0, 0);
                AssertPixel(shot, new Vector2(panelRect.Center.X, panelRect.Y + 5 * s), 255, 0, 0);
                AssertPixel(shot, new Vector2(panelRect.Center.X, panelRect.Max.Y - 5 * s), 255, 0, 0);
                // At 22 units from the corner the middle has begun. Plain stretching would make
                // the border 500 × 10 / 40 = 125 units wide, and this point would be red.
                AssertPixel(shot, new Vector2(panelRect.X + 22 * s, panelRect.Y + 22 * s), 255, 255, 255);
                AssertPixel(shot, panelRect.Center, 255, 255, 255);

                var barRect = bar.Transform.ScreenRect;
                // The samples at 20% and 30% of the width lie on either side of the fill's end at
                // 25%.
                AssertPixel(shot, new Vector2(barRect.X + barRect.Width * 0.2f, barRect.Center.Y), 0, 255, 0);
                AssertPixel(shot, new Vector2(barRect.X + barRect.Width * 0.3f, barRect.Center.Y), 26, 26, 26);

                AssertPixel(shot, mirrored.Transform.ScreenCenter, 200, 30, 40);
                var turnedRect = turned90.Transform.ScreenRect;
                // The 150 × 60 box stands on its short side after a quarter turn, so its width on
                // screen is 60 units.
                Assert.Equal(60f * s, turnedRect.Width, 0.5f);
                // This point near the upper end lies outside the box as it was before the turn, so
                // it is red only if the drawing was turned too.
                AssertPixel(shot, new Vector2(turnedRect.Center.X, turnedRect.Y + 10), 200, 30, 40);

                var turned = card.Transform.ScreenRect;
                var scale = canvas.GetBehaviour<Canvas>()!.ScaleFactor;
                // 100 × cos 60° = 50 units.
                Assert.Equal(50f * scale, turned.Width, 0.5f);
                AssertPixel(shot, new Vector2(turned.Center.X, turned.Center.Y), 200, 30, 40);
                // The unturned card would reach 25 units further to each side and cover this
                // point.
                AssertPixel(shot, new Vector2(turned.X - 4, turned.Center.Y), 26, 26, 26);
            }
            finally
            {
                Raylib.UnloadImage(shot);
            }
        }
        finally
        {
            window?.Dispose();
        }
    }

    private static void PaintFrame(Span<uint> pixels, int width, int height)
    {
        // 40 × 40 units at 2 pixels per unit: a 20-pixel (10-unit) red border.
        var redPixel = new Color(1f, 0f, 0f).ToRgba32();
        var whitePixel = Color.White.ToRgba32();
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // On the 80 × 80 bitmap this leaves columns and rows 20 to 59 white. The pixels
                // are stored row by row.
                var edge = x < 20 || y < 20 || x >= width - 20 || y >= height - 20;
                pixels[y * width + x] = edge ? redPixel : whitePixel;
            }
        }
    }

    [DisplayFact]
    public void A_prepared_sheet_waits_for_a_frame_that_draws_it_while_uploads_are_held_and_goes_up_when_still_once_released()
    {
        using var headless = new HeadlessHost();
        // Made before the window opens, so the host prepares its sheet at once; nothing draws it.
        var unseen = new Sprite("unseen", "held sheet", 64, 64, (px, w, h) => px.Fill(new Color(1f, 0f, 0f).ToRgba32()));
        var window = WindowHost.TryOpen(new WindowHostOptions { EnableAudio = false, ClearColor = Background }, out var failure);
        Assert.True(window is not null, failure);
        try
        {
            // Set before the first frame is stepped, so no frame can upload the sheet earlier.
            SpriteSheets.UploadOnlyWhenDrawn = true;
            var driver = new WindowDriver(window!);
            // Still frames before and after the sheet's preparation (a few milliseconds on a worker) has ended.
            driver.Step(10);
            // The pause gives the worker time to finish, so a handle that is still null means the
            // upload is held back, not that the sheet is unprepared.
            Thread.Sleep(300);
            driver.Step(10);
            Assert.Null(unseen.RenderHandle);

            var canvas = UiBuilder.Canvas();
            var shown = new Sprite("shown", "drawn sheet", 64, 64, (px, w, h) => px.Fill(new Color(0f, 1f, 0f).ToRgba32()));
            UiBuilder.Box(canvas, "picture", new Vector2(100, 100), new Vector2(64, 64)).GetBehaviour<Image>()!.Sprite = shown;
            driver.RunUntil(() => shown.RenderHandle is not null);
            // Drawing one sheet uploads that sheet alone; the one nobody draws stays held.
            Assert.Null(unseen.RenderHandle);

            SpriteSheets.UploadOnlyWhenDrawn = false;
            // Nothing draws this sprite even now, so its texture can only come from the upload
            // made while the window is still.
            driver.RunUntil(() => unseen.RenderHandle is not null);
        }
        finally
        {
            SpriteSheets.UploadOnlyWhenDrawn = false;
            window?.Dispose();
        }
    }

    [DisplayFact]
    public void A_font_texture_made_again_for_new_characters_leaves_no_large_garbage_once_the_window_is_still()
    {
        using var headless = new HeadlessHost();
        var released = 0;
        void Sink(LogLevel level, string message)
        {
            // The test relies on how this log message begins. If the wording changes, the counter
            // stays at zero and the waits below cannot succeed. Interlocked keeps the count right
            // when the message is logged on another thread.
            if (message.StartsWith("Large buffers released", StringComparison.Ordinal))
                Interlocked.Increment(ref released);
        }
        // Added before the window opens, so the first release cannot be missed.
        Log.AddSink(Sink);
        var window = WindowHost.TryOpen(new WindowHostOptions { EnableAudio = false, ClearColor = Background }, out var failure);
        Assert.True(window is not null, failure);
        try
        {
            var driver = new WindowDriver(window!);
            var text = UiBuilder.Box(UiBuilder.Canvas(), "text", new Vector2(100, 100), new Vector2(800, 120), image: false).AddBehaviour<Text>();
            text.Value = "Ante";
            // Waiting for the first release here ties the second one to the new characters.
            driver.RunUntil(() => Volatile.Read(ref released) == 1);

            // A character no text had before: both faces are rasterised again and their old chains dropped.
            text.Value = "Ante \u0416\u0446";
            driver.RunUntil(() => Volatile.Read(ref released) == 2);
        }
        finally
        {
            // The log would otherwise keep calling this sink, and counting, during later tests.
            Log.RemoveSink(Sink);
            window?.Dispose();
        }
    }

    private static void AssertPixel(Raylib_cs.Image image, Vector2 at, int r, int g, int b)
    {
        // Coordinates are cut to whole pixels, and each channel may be off by 3 to allow for
        // rounding and blending. Alpha is not compared.
        var c = Raylib.GetImageColor(image, (int)at.X, (int)at.Y);
        Assert.True(Math.Abs(c.R - r) <= 3 && Math.Abs(c.G - g) <= 3 && Math.Abs(c.B - b) <= 3,
            $"pixel at {at} is ({c.R}, {c.G}, {c.B}), expected ({r}, {g}, {b})");
    }

    private static int Count(Raylib_cs.Image image, UiRect rect, Func<Raylib_cs.Color, bool> match)
    {
        var count = 0;
        for (var y = (int)rect.Y; y < (int)(rect.Y + rect.Height); y++)
        {
            for (var x = (int)rect.X; x < (int)(rect.X + rect.Width); x++)
            {
                // Parts of the rectangle outside the image are skipped, and the bounds are tested
                // first so that no pixel beyond them is read.
                if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && match(Raylib.GetImageColor(image, x, y)))
                    count++;
            }
        }
        return count;
    }
}
