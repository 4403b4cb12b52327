/// <summary>What the SDK reports when its initialisation has finished (the service does not read it).</summary>
public sealed class AdsInitializationStatus
{
}
