namespace Zubo.Game; internal static class Placeholder {}
