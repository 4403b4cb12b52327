namespace Fipple.Bench;

/// <summary>Which resources a benchmark runs on: the packaged ones, or the generated set ten times their size.</summary>
public enum ContentSet
{
    /// <summary>The packaged resources, as shipped (5 instruments, 44 clips, no photos yet).</summary>
    Packaged,

    /// <summary>50 instruments, 2,000 clips and 2,000 photos (see <see cref="TenfoldContent"/>).</summary>
    Tenfold,
}
