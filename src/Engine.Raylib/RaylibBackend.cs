namespace Fipple.Engine.Raylib;

/// <summary>The desktop platform: a native window drawn through raylib.</summary>
public sealed class RaylibBackend
{
}
