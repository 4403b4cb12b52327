/// <summary>A request for one ad load (the default request carries nothing).</summary>
public sealed class AdRequest
{
}
