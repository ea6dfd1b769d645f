using System.Numerics;
using Trova.Platform;
using Color = Trova.Platform.Color;

namespace Trova.Desktop;

/// <summary>Builds the first scene of a run. The game replaces <see cref="Boot"/> with its own boot.</summary>
public interface BootEntry
{
    static Action<Engine> Boot = BootScreen.Build;
}

/// <summary>A plain boot screen: a background in the camera's colour and the name of the game.</summary>
public sealed class BootScreen : ICanvasPainter
{
    public static readonly Color Background = Color.FromHex("#1B2630");

    public int PaintOrder => int.MinValue;

    public static void Build(Engine engine)
    {
        engine.Service<Painters>().Add(new BootScreen());
    }

    public void Paint(DrawList list)
    {
        list.Background = Background;
        list.AddRect(Texture.White, 0, 0, 1920, 1080, Vector2.Zero, Vector2.One, Background);
        const float size = 160;
        var measure = TextMetrics.Measure(TextMetrics.TitleFont, size, "Trova");
        list.AddText(TextMetrics.TitleFont, size, "Trova", new Vector2((1920 - measure.X) / 2, (1080 - measure.Y) / 2), Color.FromHex("#F2E6C9"));
    }
}
