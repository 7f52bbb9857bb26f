using Vesk.Engine.Input;
using Vesk.Engine.Raylib;

namespace Vesk.Tests.Engine.Raylib;

public class PadMapperTests
{
    // raylib's triggers rest at −1; the engine's at 0. Sticks that drift a little at rest read as centred.
    [Theory]
    [InlineData(PadAxis.LeftTrigger, -1f, 0f)]
    [InlineData(PadAxis.RightTrigger, 1f, 1f)]
    [InlineData(PadAxis.RightTrigger, 0f, 0.5f)]
    [InlineData(PadAxis.LeftX, 0.1f, 0f)]
    [InlineData(PadAxis.LeftY, -0.9f, -0.9f)]
    [InlineData(PadAxis.LeftX, 1.4f, 1f)]
    [InlineData(PadAxis.RightY, float.NaN, 0f)]
    public void AxesComeInTheEnginesRanges(PadAxis axis, float raylib, float engine) =>
        Assert.Equal(engine, PadMapper.Read(axis, raylib), 3);
}
