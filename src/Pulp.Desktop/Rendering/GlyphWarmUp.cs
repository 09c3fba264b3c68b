// Rendering ahead the glyphs a scene's texts will need, so the font library never renders them in the middle of a
// frame in play. Apart from the passes: it runs before the first frame and in spare time between frames.
using Microsoft.Xna.Framework.Graphics;
using Pulp.Engine.Core;
using Pulp.Engine.Ui;

namespace Pulp.Desktop.Rendering;

/// <summary>Puts the glyphs of a scene's texts on the glyph pages ahead of the frames that draw them.</summary>
internal sealed class GlyphWarmUp
{
    private readonly FrameSurface _surface;
    private readonly TextDrawer _text;
    private int _warmed = -1;

    public GlyphWarmUp(FrameSurface surface, TextDrawer text)
    {
        _surface = surface;
        _text = text;
    }

    /// <summary>
    /// Renders ahead the glyphs the font library would otherwise render the first time a text shows (a panel's
    /// captions, a callout), a few texts a frame within <paramref name="budgetMs"/>, so none of them stalls a frame
    /// later in play: every text in <paramref name="scene"/>, those on screen first, then the hidden ones, at rest and
    /// pressed, with digits for counters and the words code puts in them later. True once every text is done. (A text on its
    /// way through other sizes, popping or being pressed, is drawn with these glyphs scaled; see TextDrawer.Draw.)
    /// </summary>
    public bool WarmText(Scene scene, double budgetMs)
    {
        var batch = _surface.Batch;
        // Two passes over the objects: the texts on screen now first, then the rest.
        var objects = scene.Objects;
        int total = 2 * objects.Count;
        if (_warmed >= total) return true;
        if (_warmed < 0) _warmed = 0;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        batch.Begin(BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        for (; _warmed < total; _warmed++)
        {
            if (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds > budgetMs) break;
            bool shownPass = _warmed < objects.Count;
            var go = objects[shownPass ? _warmed : _warmed - objects.Count];
            if (go.IsDestroyed || go.ActiveInHierarchy != shownPass || go.GetComponent<UiText>() is not { } text) continue;
            string chars = WarmChars(text.Text) + text.LaterText;
            var (size, outline) = RestingSize(go, text, _surface.Scale);
            _text.Warm(batch, chars, size, text.Bold, outline);
            if (HasAncestor<UiButton>(go))
            {
                // Held pressed, it settles at this size; on the way there it keeps its resting glyphs.
                _text.Warm(batch, chars, size * UiPass.PressScale, text.Bold, outline * UiPass.PressScale);
            }
        }
        batch.Discard();
        return _warmed >= total;
    }

    /// <summary>Puts the glyphs of the texts a first frame of <paramref name="scene"/> draws on the glyph pages now,
    /// outside any frame, for a picture of <paramref name="scale"/>.</summary>
    public void WarmFirstFrameText(Scene scene, float scale)
    {
        var batch = _surface.Batch;
        batch.Begin(BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var t in FirstFrameTexts(scene, scale)) _text.Warm(batch, t.Chars, t.PixelSize, t.Bold, t.OutlinePx);
        batch.Discard();
    }

    /// <summary>The size and outline width, in picture pixels, a text is drawn at while it rests (not pressed or
    /// popping) in a picture of <paramref name="scale"/>: a text in the world is as large as its object is scaled.</summary>
    internal static (float Size, float Outline) RestingSize(GameObject go, UiText text, float scale)
    {
        var rect = go.GetComponent<UiRect>();
        bool world = rect == null || !rect.IsOnCanvas;
        float worldScale = MathF.Abs(go.Transform.LossyScale.Y);
        float k = world && worldScale > 0f ? worldScale : 1f;
        return (text.FontSize * scale * k, text.OutlineWidth * scale * k);
    }

    /// <summary>
    /// The texts a first frame of <paramref name="scene"/> draws, as the drawer needs them to render their glyphs ahead
    /// (<see cref="TextDrawer.PrepareAhead"/>): read on the thread that built the scene, before anything runs it.
    /// </summary>
    public static List<TextDrawer.TextSize> FirstFrameTexts(Scene scene, float scale)
    {
        var texts = new List<TextDrawer.TextSize>();
        foreach (var go in scene.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy || go.GetComponent<UiText>() is not { } text || !text.IsActiveAndEnabled) continue;
            var (size, outline) = RestingSize(go, text, scale);
            bool ringed = text.OutlineColor.A > 0.003f && outline > 0f;
            texts.Add(new TextDrawer.TextSize(text.Text, size, text.Bold, ringed ? outline : 0f));
        }
        return texts;
    }

    // A label's own text and digits for a counter. Words code puts in a text later are its LaterText: guessing
    // (every capital for a word in capitals) rendered big rings of letters no text ever showed.
    private static string WarmChars(string text)
    {
        const string Digits = "0123456789+";
        if (string.IsNullOrEmpty(text)) return Digits;
        foreach (char c in text)
            if (char.IsDigit(c)) return text + Digits;
        return text;
    }

    private static bool HasAncestor<T>(GameObject go) where T : Component
    {
        for (var at = go; at != null; at = at.Parent)
            if (at.GetComponent<T>() != null) return true;
        return false;
    }
}
