using System.Runtime.InteropServices;

namespace Fipple.Engine.Raylib;

/// <summary>
/// rlgl's per-vertex calls without the managed-to-native transition: the UI sends some ten thousand vertices
/// a frame. Each only writes rlgl's state or batch and returns; the caller checks the batch limit before it
/// begins a shape, so a vertex never has to flush the batch.
/// </summary>
internal static partial class BatchVertex
{
    private const string Library = "raylib";

    [LibraryImport(Library, EntryPoint = "rlVertex2f")]
    [SuppressGCTransition]
    public static partial void Position(float x, float y);

    [LibraryImport(Library, EntryPoint = "rlTexCoord2f")]
    [SuppressGCTransition]
    public static partial void TexCoord(float u, float v);

    [LibraryImport(Library, EntryPoint = "rlColor4ub")]
    [SuppressGCTransition]
    public static partial void Color(byte r, byte g, byte b, byte a);
}
