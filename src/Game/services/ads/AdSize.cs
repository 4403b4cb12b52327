/// <summary>A banner's size in canvas units; a width of <see cref="FullWidth"/> spans the screen.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The width value that means "the whole screen width".</summary>
    public const int FullWidth = -1;
}
