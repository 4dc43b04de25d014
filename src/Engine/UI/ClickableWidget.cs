using System.Numerics;

namespace Dustline.Engine;

/// <summary>A button or toggle that a pointer can press now, and the window pixel (top-left origin) where a press reaches it.</summary>
public readonly record struct ClickableWidget(Selectable Widget, Vector2 Point);
