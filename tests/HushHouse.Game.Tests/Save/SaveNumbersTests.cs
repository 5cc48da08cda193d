using HushHouse.Game.Level.Save;

namespace HushHouse.Game.Tests.Save;

/// <summary>The save file's numbers, against values worked out by hand from the floats' exact binary values.</summary>
public class SaveNumbersTests
{
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-0f, "-0")]
    [InlineData(1f, "1")]
    [InlineData(-2.5f, "-2.5")]
    // 0.1f is 0.100000001490116...: seven digits give 0.1000000, which reads back as the same float.
    [InlineData(0.1f, "0.1")]
    // Exponent -4 is above -5: plain digits. Exponent -5 is not: exponent form, two digits at least.
    [InlineData(0.0001f, "0.0001")]
    [InlineData(0.00012345f, "0.00012345")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(5e-5f, "5E-05")]
    // 123456789 is stored as 123456792; 1.234568E+08 reads back as 123456800, another float, so nine digits.
    [InlineData(123456789f, "123456792")]
    // 2^24: seven digits (16777220) are a float of their own; nine are plain since the exponent 7 is below 9.
    [InlineData(16777216f, "16777216")]
    [InlineData(12345678f, "12345678")]
    [InlineData(1234567f, "1234567")]
    // Exponent 7 is not below the seven digits used.
    [InlineData(10000000f, "1E+07")]
    [InlineData(99999999f, "1E+08")]
    // The largest float, 3.40282346638...E+38: 3.402823E+38 is another float.
    [InlineData(3.4028235E+38f, "3.40282347E+38")]
    // The smallest, 1.40129846...E-45: any nearby decimal reads back as it.
    [InlineData(1.401298E-45f, "1.401298E-45")]
    [InlineData(0.3333333f, "0.3333333")]
    // 1/3 is 0.3333333432...; 0.3333333 reads back as 0.3333333134..., the float below it.
    [InlineData(1f / 3f, "0.333333343")]
    // Positions and angles from the house: a step by the puzzle box, the corridor, a turned door,
    // and a heading just short of a full turn (359.999969482421875: seven digits round it to 360).
    [InlineData(1.85f, "1.85")]
    [InlineData(12.45f, "12.45")]
    [InlineData(3.2f, "3.2")]
    [InlineData(270f, "270")]
    [InlineData(359.99997f, "359.999969")]
    public void Floats_are_written_in_seven_digits_or_nine_when_seven_do_not_read_back(float value, string text)
    {
        Assert.Equal(text, SaveNumbers.Format(value));
        Assert.True(SaveNumbers.TryParse(text, out float back));
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Theory]
    [InlineData("1.5E+02", 150f)]
    [InlineData("1.5e2", 150f)]
    [InlineData("150", 150f)]
    [InlineData(" -0.25 ", -0.25f)]
    public void Either_form_reads(string text, float value)
    {
        Assert.True(SaveNumbers.TryParse(text, out float back));
        Assert.Equal(value, back);
    }

    [Theory]
    [InlineData("1,5")]
    [InlineData("1 000")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("1e39")]
    [InlineData("")]
    [InlineData("0x10")]
    public void Text_that_is_not_a_finite_number_does_not_read(string text) => Assert.False(SaveNumbers.TryParse(text, out float _));

    [Theory]
    [InlineData("true", true)]
    [InlineData("False", false)]
    [InlineData("TRUE", true)]
    public void Booleans_are_written_lower_case_and_read_in_any_case(string text, bool value)
    {
        Assert.True(SaveNumbers.TryParse(text, out bool back));
        Assert.Equal(value, back);
        Assert.Equal(value ? "true" : "false", SaveNumbers.Format(value));
        Assert.False(SaveNumbers.TryParse("1", out bool _));
    }
}
