using System.Numerics;
using Fipple.Engine.Hosting;
using Fipple.Engine.Objects;

/// <summary>
/// A small hole diagram for a grid cell: the main chart's own drawing (<see cref="RecorderDrawing"/>, without
/// the numbers and hands) of one fingering on the instrument's body, scaled down, with the holes shaken in a
/// trill in their own look (<see cref="ShakenLook"/>).
/// </summary>
internal static class FingeringDiagram
{
    private static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);

    /// <summary>Builds the diagram <paramref name="height"/> units tall, centred at <paramref name="centre"/>
    /// of its parent; returns its holes in hole-number order.</summary>
    public static List<GameObject> Build(GameHost host, GameObject parent, Vector2 centre, float height, RecorderBody body,
        string holes, string shaken = "")
    {
        var size = RecorderDrawing.Size;
        var root = Ui.Create(host, "Diagram", parent, Ui.Center, Ui.Center, Ui.Center, centre, size);
        root.Transform.LocalScale = new Vector3(height / size.Y);
        // As on the main screen: the rectangle turned by half a turn, the art inside turned back.
        root.Transform.LocalRotation = HalfTurn;
        var holeObjects = RecorderDrawing.Build(host, root, body, labels: false);
        RecorderDrawing.ShowHoles(holeObjects, holes);
        // The covered marker's halo (its child 0) blurs into the disc at this size.
        foreach (var hole in holeObjects) hole.GetChild(1).GetChild(0).SetActive(false);

        var held = ShakenLook.Tokens(holes);
        foreach (var (number, shakenHalf) in ShakenLook.Tokens(shaken))
            if (number >= 0 && number < holeObjects.Count)
                ShakenLook.Build(host, holeObjects[number], body, number, held.GetValueOrDefault(number), shakenHalf);
        return holeObjects;
    }
}
