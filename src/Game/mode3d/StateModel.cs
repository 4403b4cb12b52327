using Fipple.Engine.Objects;

/// <summary>An object shown while one hand animation state is current.</summary>
public record StateModel
{
    public int stateNumber;
    public GameObject? go;
}
