/*
 * Selects a light's kind; Directional is the zero default.
 */
namespace Howlwood.Engine.Rendering;

public enum LightType
{
    Directional,
    Point,
}
