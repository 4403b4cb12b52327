using System.Numerics;
using Raylib_cs;

namespace Fipple.Engine.Raylib;

/// <summary>One vertex of a filled shape as sent to the batch: screen position, texture coordinate, colour.</summary>
internal readonly record struct ShapeVertex(Vector2 Position, Vector2 Uv, Color Color);
