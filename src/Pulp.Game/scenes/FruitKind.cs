using Pulp.Engine.Rendering;

namespace Pulp.Game.Scenes;

/// <summary>One fruit of the fruit set: its art, how many parts make it and the colour of its juice.</summary>
internal sealed record FruitKind(string Art, int Parts, float RingRadius, float PartSize, Color Juice, Color JuiceLight);
