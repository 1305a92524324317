/*
 * Exercises the compass model without a screen: angle folding, stored settings, the lookup of a
 * mountain by angle, and the style and mountain tables. Settings and resources are read when
 * Global.AddMember creates the Compass, so a test must put its stored value or resource file in
 * place before that call. Restart followed by a second AddMember shows what survives from one run
 * to the next.
 */
using Gyrodial.Tests.Support;

namespace Gyrodial.Tests.compass;

public sealed class CompassModelTests : AppTest
{
    /// <summary>
    /// Angles already within 0 to 360 stay put, so 360 remains 360 while 720 becomes 0. 725 - 720
    /// gives 5, and 1e7 - 27777 * 360 gives 280. For -1e-6 the sum 360 - 0.000001 is nearer to 360
    /// than to the next lower float, hence 360. NaN and infinity have no remainder and give 0.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(725f, 5f)]
    [InlineData(360f, 360f)]
    [InlineData(0f, 0f)]
    [InlineData(-360f, 0f)]
    [InlineData(-720.5f, 359.5f)]
    [InlineData(1e7f, 280f)]
    [InlineData(720f, 0f)]
    [InlineData(-1e-6f, 360f)]
    [InlineData(359.99997f, 359.99997f)]
    [InlineData(1e18f, 40f)] // 1e18f is 999999984306749440
    [InlineData(-1e18f, 320f)]
    [InlineData(float.MaxValue, 0f)] // (2^24 - 1) * 2^104, a multiple of 360
    [InlineData(float.NaN, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void CalcAngleFoldsIntoOneTurn(float angle, float expected) =>
        Assert.Equal(expected, Compass.CalcAngle(angle), 2);

    [Fact]
    public void CalcAngleFoldsEveryLargeAngleExactly()
    {
        // Floats from 2^24 up are whole numbers, so the exact fold is an integer remainder.
        var random = new Random(17);
        for (int i = 0; i < 20_000; i++)
        {
            // The bit patterns run from 2^24 up to, but not including, infinity, so each value is
            // finite and whole. The fixed seed makes a failure repeatable.
            float angle = BitConverter.Int32BitsToSingle(random.Next(0x4B80_0000, 0x7F80_0000)) * (random.Next(2) == 0 ? 1 : -1);
            var whole = new System.Numerics.BigInteger((double)angle);
            // The remainder takes the sign of the dividend, so 360 is added and the remainder
            // taken again: -10000000 % 360 is -280, which becomes 80.
            int expected = (int)(((whole % 360) + 360) % 360);
            Assert.True(expected == Compass.CalcAngle(angle), $"CalcAngle({angle:R}) = {Compass.CalcAngle(angle):R}, not {expected}");
        }
    }

    /// <summary>
    /// A value out of range is replaced by the default, not moved to the nearest limit: scale 0.1
    /// gives 1 rather than 0.2, and alpha -1 gives 100 rather than 0. The limits themselves are
    /// accepted, as 0.2, 5 and -360 show. Text such as 1e39, beyond the float range, falls back
    /// too.
    /// </summary>
    [Theory]
    [InlineData("VAR_SCALE", "NaN", "1")]
    [InlineData("VAR_SCALE", "0.1", "1")]
    [InlineData("VAR_SCALE", "0.2", "0.2")]
    [InlineData("VAR_SCALE", "5", "5")]
    [InlineData("VAR_SCALE_3D", "6", "1")]
    [InlineData("VAR_SCALE_3D", "2.5", "2.5")]
    [InlineData("VAR_XPOS", "1e38", "0")]
    [InlineData("VAR_XPOS", "-420.5", "-420.5")]
    [InlineData("VAR_YPOS", "Infinity", "0")]
    [InlineData("VAR_YPOS", "1e39", "0")]
    [InlineData("VAR_XPOS_3D", "-1e5", "0")]
    [InlineData("VAR_YPOS_3D", "300", "300")]
    [InlineData("VAR_VAL_OFFSET", "1e18", "0")]
    [InlineData("VAR_VAL_OFFSET", "361", "0")]
    [InlineData("VAR_VAL_OFFSET", "-360", "-360")]
    [InlineData("VAR_VAL_OFFSET", "-12.5", "-12.5")]
    [InlineData("VAR_OPT_ALPHA", "101", "100")]
    [InlineData("VAR_OPT_ALPHA", "-1", "100")]
    [InlineData("VAR_OPT_ALPHA", "0", "0")]
    [InlineData("VAR_MOUTAIN_SIZE", "500", "45")]
    [InlineData("VAR_MOUTAIN_SIZE", "23", "45")]
    [InlineData("VAR_MOUTAIN_SIZE", "72", "72")]
    public void StoredValuesOutsideTheirRangeFallBackToTheDefault(string key, string stored, string expected)
    {
        UserDefault.instance.SetString(key, stored);
        Global.AddMember<Compass>();
        Assert.Equal(expected, Global.DicData[key].ToString());
        // The warning must name the key and the rejected text, and must be absent when the stored
        // value was kept.
        bool fellBack = expected != stored;
        Assert.Equal(fellBack, Warnings.Exists(w => w.StartsWith(key + ": the stored " + stored, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Twenty-four sectors of 15 degrees are centred on their directions, so sector 0 runs from
    /// 352.5 through north to 7.5. A boundary belongs to the sector before it: 7.5 is still 0 and
    /// 352.5 still 23. 90 / 15 gives 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(7.5f, 0)]
    [InlineData(7.51f, 1)]
    [InlineData(90f, 6)]
    [InlineData(352.5f, 23)]
    [InlineData(352.6f, 0)]
    [InlineData(360f, 0)]
    [InlineData(-5f, 0)]
    public void MountainsAtSectorBoundaries(float angle, int index)
    {
        var compass = Global.AddMember<Compass>()!;
        Assert.Equal(24, compass.listMoutains.Count);
        Assert.Same(compass.listMoutains[index], compass.GetMoutain(angle));
    }

    [Theory]
    [InlineData(22.5f, 0)]
    [InlineData(22.6f, 1)]
    [InlineData(337.5f, 7)]
    [InlineData(337.6f, 0)]
    public void EightMountains(float angle, int index)
    {
        var compass = Global.AddMember<Compass>()!;
        // With 8 entries in place of 24 the sector grows to 360 / 8 = 45 degrees and its half to
        // 22.5, so the lookup has to take its width from the list's count.
        compass.listMoutains.Clear();
        for (int i = 0; i < 8; i++) compass.listMoutains.Add(new CompassMoutain { moutain = i.ToString() });
        Assert.Equal(index.ToString(), compass.GetMoutain(angle)!.moutain);
    }

    [Fact]
    public void MountainListStartsAtZiNorthWithDirections()
    {
        var compass = Global.AddMember<Compass>()!;
        Assert.Equal("子", compass.listMoutains[0].moutain);
        Assert.Equal("正北", compass.listMoutains[0].direction);
        Assert.Equal("卯", compass.GetMoutain(90)!.moutain);
        Assert.Equal("酉", compass.GetMoutain(270)!.moutain);
    }

    [Fact]
    public void FreshInstallDefaultsAndSensorsNeverRestored()
    {
        var compass = Global.AddMember<Compass>()!;
        Assert.Equal(MagicMethod.Undefined, compass.OptMethod.Get());
        Assert.False(compass.OptAuto.Get());
        Assert.Equal(CompassStyle.Simple, compass.Style.Get());
        Assert.Equal(100, compass.OptAlpha.Get());
        Assert.Equal(45, compass.MoutainSize.Get());
        Assert.Equal((1f, 1f), (compass.Scale.Get(), compass.Scale3D.Get()));
        Assert.Equal((0f, 0f, 0f, 0f), (compass.XPos.Get(), compass.YPos.Get(), compass.XPos3D.Get(), compass.YPos3D.Get()));

        // Both values are written in the same way, but only the style comes back after the
        // restart; the sensor state starts at 0 again.
        compass.Sensors.Write(7, true);
        compass.Style.Write(CompassStyle.Standard, true);
        Restart();
        var again = Global.AddMember<Compass>()!;
        Assert.Equal(0, again.Sensors.Get());
        Assert.Equal(CompassStyle.Standard, again.Style.Get());
    }

    [Fact]
    public void EveryStyleHasAnEntryAndSimpleIsAPackagedPicture()
    {
        var compass = Global.AddMember<Compass>()!;
        // Walking the enum makes a newly added style without a table entry fail here.
        foreach (var style in Enum.GetValues<CompassStyle>())
            Assert.NotNull(compass.FindConfigByStyle(style));
        var simple = compass.FindConfigByStyle(CompassStyle.Simple)!;
        Assert.Equal(ResType.Image, simple.type);
        var bytes = Resources.LoadBytes("Items/" + simple.res);
        Assert.NotNull(bytes);
        Code.v(bytes);
        var picture = Texture2D.Decode(bytes!, out var error);
        Assert.True(picture != null, error);
        Assert.Equal((1218, 1218), (picture!.Width, picture.Height));
    }

    [Theory]
    [InlineData(MagicMethod.Direction, "方向感应器")]
    [InlineData(MagicMethod.Magnetic, "磁场感应器")]
    [InlineData(MagicMethod.Undefined, "未定义")]
    public void MethodDescriptions(MagicMethod method, string text) =>
        Assert.Equal(text, Compass.GetMagicMethodDesc(method));

    /// <summary>
    /// The number is the expected count of entries, with -1 for content that cannot be used. In the
    /// third text the bare 3 is skipped, while objects lacking word or dir are kept with that field
    /// null.
    /// </summary>
    public static TheoryData<string, int> MountainResources => new()
    {
        { """{"content":[]}""", 0 },
        { """{"content":"x"}""", -1 },
        { """{"content":[{"word":"甲"},{"dir":"北"},3]}""", 2 },
        { "not json", -1 },
    };

    [Theory]
    [MemberData(nameof(MountainResources))]
    public void MountainResourceVariants(string text, int count)
    {
        var root = Path.Combine(DataDir, "res");
        Directory.CreateDirectory(Path.Combine(root, "Configs"));
        Directory.CreateDirectory(Path.Combine(root, "Settings"));
        // The whole resource root is about to be swapped, so the settings file has to be present
        // in the temporary one as well.
        File.Copy(Path.Combine(Resources.Root, "Settings", "GameSetting.json"), Path.Combine(root, "Settings", "GameSetting.json"));
        File.WriteAllText(Path.Combine(root, "Configs", "CX.json"), text);
        var old = Resources.Root;
        Resources.Root = root;
        try
        {
            var compass = Global.AddMember<Compass>()!;
            // A content that is not an array leaves the list as it was: empty at construction.
            Assert.Equal(Math.Max(count, 0), compass.listMoutains.Count);
            if (count == 2)
            {
                Assert.Equal("甲", compass.listMoutains[0].moutain);
                Assert.Null(compass.listMoutains[0].direction);
                Assert.Null(compass.listMoutains[1].moutain);
            }
            if (count <= 0) Assert.Null(compass.GetMoutain(10));
        }
        finally
        {
            // Resources.Root is static; left pointing at the temporary directory, it would affect
            // tests that run later.
            Resources.Root = old;
        }
    }
}
