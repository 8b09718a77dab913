/*
 * Numbers the campaign scenes from 0 to 33 without gaps: the trader room, three tutorials, then
 * thirty levels in six themes of five.
 */
using Kirvane.Game.Persistence.Records;

namespace Kirvane.Game.Campaign;

/// <summary>The campaign's scenes; a level scene has exactly the name of its value.</summary>
public enum LevelScene
{
    Trader_Room = 0,
    Tutorial_1 = 1,
    Tutorial_2 = 2,
    Tutorial_3 = 3,
    /// <summary>
    /// From here the value is the level number in the name plus 3, so Level_1_rose is 4 and
    /// Level_30_castle is 33.
    /// </summary>
    Level_1_rose = 4,
    Level_2_rose = 5,
    Level_3_rose = 6,
    Level_4_rose = 7,
    Level_5_rose = 8,
    Level_6_roof = 9,
    Level_7_roof = 10,
    Level_8_roof = 11,
    Level_9_roof = 12,
    Level_10_roof = 13,
    Level_11_sand = 14,
    Level_12_sand = 15,
    Level_13_sand = 16,
    Level_14_sand = 17,
    Level_15_sand = 18,
    Level_16_sci_fi = 19,
    Level_17_sci_fi = 20,
    Level_18_sci_fi = 21,
    Level_19_sci_fi = 22,
    Level_20_sci_fi = 23,
    Level_21_cyber_city = 24,
    Level_22_cyber_city = 25,
    Level_23_cyber_city = 26,
    Level_24_cyber_city = 27,
    Level_25_cyber_city = 28,
    Level_26_castle = 29,
    Level_27_castle = 30,
    Level_28_castle = 31,
    Level_29_castle = 32,
    Level_30_castle = 33,
}
