using Greyhalls.Platform.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Rect = Greyhalls.Platform.UI.Rect;

namespace Greyhalls.Desktop.UI;

public sealed partial class UiRenderer
{
    /// <summary>
    /// A short message from the host over everything else, low in the middle of the screen, on a dark
    /// band so that it reads over any scene.
    /// </summary>
    /// <param name="alpha">0 (gone) to 1, for fading it out.</param>
    public void DrawNotice(string text, float alpha, int screenWidth, int screenHeight)
    {
        if (text.Length == 0 || alpha <= 0f) return;
        fonts ??= new UiFonts();
        draw = noticeCommands;
        draw.Clear();
        float px = MathF.Max(16f, screenHeight / 34f);
        var face = fonts.For(px, false);
        float textWidth = Raylib.MeasureTextEx(face.Font, text, px, 0f).X;
        float padX = px * 1.2f, padY = px * 0.6f;
        float w = MathF.Min(screenWidth, textWidth + 2 * padX);
        float h = px + 2 * padY;
        float x = (screenWidth - w) * 0.5f;
        float y = screenHeight * 0.82f - h * 0.5f;
        draw.RoundedRectangle(new Rectangle(x, y, w, h), 0.35f, 8, new Color((byte)8, (byte)8, (byte)6, (byte)(200 * alpha)));
        var color = new Color((byte)236, (byte)226, (byte)190, (byte)(255 * alpha));
        DrawCaption(text, px, new Rect(x, y, w, h), TextAlignment.MiddleCenter, color);
        // It fades every frame: drawn straight, never through the interface's layer.
        noticeCommands.Draw();
    }
}
