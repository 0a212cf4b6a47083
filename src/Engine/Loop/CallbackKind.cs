/*
 * Bit flags, so one value can hold several callbacks together.
 */
namespace Engine.Loop;

[Flags]
internal enum CallbackKind
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}
