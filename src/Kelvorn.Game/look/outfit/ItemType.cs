/*
 * Numbers the piece categories from 0 to 102 without gaps, plus -1 for no category. ItemTypeNames
 * turns each member's name into the tag that ControllerOutfit looks pieces up by, so renaming a
 * member changes the tag searched for, and renumbering one changes the meaning of outfits stored
 * with numeric types.
 */
namespace Kelvorn.Game.Look.Outfit;

/// <summary>Category of an outfit piece; the names are also renderer tags, spelled as here.</summary>
public enum ItemType
{
    /// <summary>
    /// Both names share -1, so a comparison cannot tell them apart.
    /// </summary>
    Default = -1, None = -1,
    /// <summary>
    /// Hair_OLD is 0, so an ItemType field that is never set reads as Hair_OLD, not None.
    /// </summary>
    Hair_OLD = 0, Cloth = 1, Body = 2, Pants = 3, Antennae = 4, Tail = 5, Arm_Band = 6, Belt = 7, Aura = 8, Gloves = 9,
    Acessory1 = 10, Cape = 11, Neck = 12, Aura_Dash = 13, Transformation_Effect = 14, Bandana = 15, Technique = 16, Undefined = 17,
    FloorFX = 18, Spark = 19, Sword_right = 20, Sword_left = 21, CommumItem = 22, wing_right = 23, wing_left = 24, Sword = 25,
    Wing = 26, Boots_right = 27, Boots_left = 28, Eye_right = 29, Eye_left = 30, Glove_right = 31, Glove_left = 32, Aura_main = 33,
    Arm_Band_right = 34, Arm_Band_left = 35, Head = 36, Ear = 37, Foot = 38, Eye_Single = 39, Eye_Double = 40, Forehead_Horn = 41,
    Beard = 42, Mask = 43, Hat = 44, SparkOver = 45, Hitai_Ate = 46, Horn_Right = 47, Horn_Left = 48, Face_Mark_Right = 49,
    Face_Mark_Left = 50, Arm_Right = 51, Arm_Left = 52, Fur = 53, Mullets = 54, Glasses = 55, Forehead_Eye = 56, Scar_Eye = 57,
    Scar_Cheek = 58, Scar_Forehead = 59, Eyebrow = 60, Over_Head = 61, Arm_Tattoo_Right = 62, Arm_Tattoo_Left = 63, Tattoo_Face = 64,
    Earring_Right = 65, Earring_Left = 66, Upper_Cuff_Right = 67, Upper_Cuff_Left = 68, Necklace = 69, Eye_Detail_Right = 70,
    Eye_Detail_Left = 71, Tattoo_Chest = 72, Mouth = 73, SparkPower = 74, Robe = 75, Hair = 76, Necktie = 77, Kilt = 78,
    Chin_Detail = 79, Forehead_Tattoo = 80, Makeup = 81, Nose = 82, Armor_Skirt = 83, Tail_On_Waist = 84, Head_Skin_Mask = 85,
    Lower_Head_Detail = 86, Upper_Head_Detail = 87, Face_Overlay = 88, Mouth_Mask = 89, Left_Glasses = 90, Right_Glasses = 91,
    One_Side_Eye = 92, Shoulder_Pad_Right = 93, Shoulder_Pad_Left = 94, Scar_Chest = 95, Chest_Detail = 96, Front_Rope = 97,
    /// <summary>
    /// Past the last value ItemTypeNames.Of falls back to digits: 103 gives "103".
    /// </summary>
    Sword_On_Back = 98, Melee_Weapon = 99, Backpack_Accessory = 100, Horn = 101, FullSprite = 102,
}
