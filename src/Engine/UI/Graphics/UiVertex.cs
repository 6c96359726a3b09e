using System.Numerics;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>A vertex of a UI mesh: position (local space while building, screen pixels y down when drawn), colour, texture coordinate.</summary>
public record struct UiVertex(Vector2 Position, Color Color, Vector2 Uv);
