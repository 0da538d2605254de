using Tinmarsh.Engine.UI;

namespace Tinmarsh.Game.Content;

/// <summary>The parts every menu screen has: the screen, the area for its content, its title and its Back.</summary>
internal readonly record struct ScreenFrame(UiScreen Screen, RectTransform Body, TextLabel Title, Button Back);
