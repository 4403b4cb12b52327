/// <summary>The trills of one flute, with the name of its fingering system.</summary>
public class FluteTrills
{
    public string? flute;
    public string? system;
    public List<Trill> trills = new();
}
