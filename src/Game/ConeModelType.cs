namespace Tinmarsh.Game;

/// <summary>The models a cone can show, from the plainest up. The value is the model's index on its cone.</summary>
public enum ConeModelType
{
    Basic = 0,
    Fancy = 1,
    Cup = 2,
}
