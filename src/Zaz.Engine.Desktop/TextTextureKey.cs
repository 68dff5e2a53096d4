using System.Text;

namespace Zaz.Engine.Desktop;

/// <summary>
/// Identifies one rasterised text block: the same runs at the same pixel size, line pitch, box and
/// alignment give the same texture. Sizes are window pixels, so a resize makes new, sharp textures.
/// </summary>
public readonly record struct TextTextureKey(string Runs, int PixelSizeTenths, int Width, int Height, byte AlignX, byte AlignY,
    int LineHeightTenths = 0)
{
    public static TextTextureKey Of(IReadOnlyList<IReadOnlyList<ColouredRun>> lines, float pixelSize,
        int width, int height, float alignX, float alignY, float lineHeight = 0)
    {
        var sb = new StringBuilder();
        for (int l = 0; l < lines.Count; l++)
        {
            if (l > 0) sb.Append('\n');
            foreach (var run in lines[l])
                // A control character before each run keeps "ab"+"c" apart from "a"+"bc".
                sb.Append('\u0001').Append(run.R.ToString("X2")).Append(run.G.ToString("X2"))
                  .Append(run.B.ToString("X2")).Append(run.A.ToString("X2")).Append(run.Text);
        }
        return new TextTextureKey(sb.ToString(), (int)MathF.Round(pixelSize * 10), width, height,
            (byte)MathF.Round(alignX * 2), (byte)MathF.Round(alignY * 2), (int)MathF.Round(lineHeight * 10));
    }
}
