using Responder.Engine;

namespace Responder.Game;

/// <summary>A component type with no fields and no behaviour; scenes may carry it.</summary>
public class controlAnimation : Component
{
}
