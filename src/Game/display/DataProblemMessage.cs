using System.Numerics;
using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;
using Fipple.Engine.UI;

/// <summary>
/// A message over the whole main screen for data the chart cannot show (which file, what is wrong): it
/// takes the place of the chart and catches every tap, so no control acts on data that is not there.
/// </summary>
public static class DataProblemMessage
{
    /// <summary>The name of the message's object.</summary>
    public const string ObjectName = "DataProblemMessage";

    /// <summary>Shows <paramref name="problem"/> over the main screen's canvas; returns the message object.</summary>
    public static GameObject Show(GameHost host, string problem)
    {
        var canvas = host.Objects.FindObjectOfType<Canvas>()?.GameObject;
        var cover = canvas == null ? new GameObject(host, ObjectName, ui: true) : Ui.Stretch(host, ObjectName, canvas);
        cover.AddImage(ChartStyle.Paper);
        var card = Ui.Create(host, "Card", cover, Ui.Center, Vector2.Zero, new Vector2(900, 900));
        card.AddImage(ChartStyle.Surface, ImageShape.RoundedRectangle, raycastTarget: false).CornerRadius = 48;
        Ui.Create(host, "Title", card, Ui.TopLeft, Ui.TopRight, Ui.TopCenter, new Vector2(0, -60), new Vector2(-120, 110))
            .AddText(Ui.Phrase(host, "DataProblemTitle", "The fingering chart cannot be shown"), 52, ChartStyle.Ink).ShrinkToFit = true;
        var body = Ui.Create(host, "Problem", card, Vector2.Zero, Vector2.One, Ui.Center, new Vector2(0, -70), new Vector2(-120, -300));
        var text = body.AddText(problem + "\n\nReinstall the app to restore its data files.", 36, ChartStyle.Muted, TextAlignment.UpperCenter);
        text.Wrap = true;
        text.ShrinkToFit = true;
        return cover;
    }
}
