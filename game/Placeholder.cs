namespace Responder.Game; internal static class Placeholder {}
