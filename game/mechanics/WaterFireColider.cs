using Responder.Engine;

namespace Responder.Game;

/// <summary>A marker the scene may put on objects that water and fire meet on; nothing looks for it.</summary>
public class WaterFireColider : Component
{
}
