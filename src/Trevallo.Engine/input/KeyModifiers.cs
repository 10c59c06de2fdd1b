/*
 * Packs held modifier keys into separate bits, so Control|Shift is 3.
 */
namespace Trevallo.Engine.Input;

[Flags]
public enum KeyModifiers
{
    None = 0,
    Control = 1,
    Shift = 2,
    Alt = 4,
}
