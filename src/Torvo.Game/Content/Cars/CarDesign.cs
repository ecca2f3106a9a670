using Torvo.Engine;
using Torvo.Game.Core;

namespace Torvo.Game.Content.Cars;

/// <summary>Roof line and rear of a body: each builds its greenhouse and tail differently.</summary>
public enum BodyStyle
{
    /// <summary>
    /// The style feeds the Has... flags, the seat count and two station formulas in CarDesign. A
    /// sedan has a trunk and four seats, and its roof length is given directly.
    /// </summary>
    Sedan,
    Coupe,
    /// <summary>
    /// Hatchback, Estate, Van and Suv get the same answers from the derived properties: tailgate,
    /// roof and four seats, with the roof's end measured from the tail. What separates them there
    /// is their numbers.
    /// </summary>
    Hatchback,
    Estate,
    /// <summary>
    /// Has neither a trunk nor a tailgate. The roof covers the cab and is sized by RoofLength, and
    /// CabRearX marks where the bed begins.
    /// </summary>
    Pickup,
    Muscle,
    Van,
    /// <summary>
    /// The one style without a roof. It still counts as having a trunk, and its deck starts from
    /// the rear axle because there is no rear window to start from.
    /// </summary>
    Roadster,
    Suv,
}

/// <summary>
/// Round is the zero value, yet a design that leaves the shape out gets Square from its property
/// initializer.
/// </summary>
public enum LampShape { Round, Square, Wide }

public enum GrilleStyle { Bars, Mesh, Split }

/// <summary>Pressed steel with a hub cap, cast alloy spokes, or laced wire.</summary>
public enum RimStyle { Alloy, Steel, Wire }

/// <summary>
/// The proportions and details of one car model, in metres. The car faces +X, its left side is +Z, the ground is
/// y = 0 and the origin is under the middle of the car.
/// </summary>
public sealed record CarDesign
{
    /// <summary>
    /// Key for CarModels.Find, name of the model's root object, and the name handed to the paint
    /// and glass material makers. It has to be unique in the table, because a lookup stops at the
    /// first match.
    /// </summary>
    public required string Resource { get; init; }
    /// <summary>
    /// Required because the enum's zero value is Sedan: without the keyword, a forgotten style
    /// would quietly build a sedan.
    /// </summary>
    public required BodyStyle Style { get; init; }
    /// <summary>The layout the car is listed with; its drivetrain and exhaust follow it.</summary>
    public required EngineTypeQel Engine { get; init; }

    public float Length { get; init; } = 4.3f;
    public float Width { get; init; } = 1.74f;
    public float Wheelbase { get; init; } = 2.55f;
    public float FrontOverhang { get; init; } = 0.85f;
    public float WheelRadius { get; init; } = 0.31f;
    public float RimRadius { get; init; } = 0.19f;
    public float TyreWidth { get; init; } = 0.2f;
    public int Spokes { get; init; } = 5;
    public RimStyle Rims { get; init; } = RimStyle.Alloy;
    /// <summary>Height of the sills' lower edge.</summary>
    public float RideHeight { get; init; } = 0.2f;
    /// <summary>Top of the doors, where the side windows begin.</summary>
    public float BeltHeight { get; init; } = 0.88f;
    /// <summary>Front edge of the hood.</summary>
    public float NoseHeight { get; init; } = 0.72f;
    public float RoofHeight { get; init; } = 1.4f;
    /// <summary>Top of the trunk lid, or of the pickup bed's sides.</summary>
    public float DeckHeight { get; init; } = 0.9f;
    /// <summary>From the front of the car to the foot of the windscreen.</summary>
    public float HoodLength { get; init; } = 1.15f;
    /// <summary>Horizontal run of the windscreen.</summary>
    public float WindscreenRun { get; init; } = 0.55f;
    /// <summary>Roof length for styles with a trunk or a cab; tailgate styles end the roof at <see cref="TailgateRun"/> from the rear.</summary>
    public float RoofLength { get; init; } = 1.3f;
    /// <summary>Horizontal run of a tailgate from the roof's rear edge down to the rear bumper.</summary>
    public float TailgateRun { get; init; } = 0.25f;
    /// <summary>Horizontal run of the rear window (notchback and fastback styles).</summary>
    public float RearWindowRun { get; init; } = 0.45f;
    public float DoorLength { get; init; } = 1.05f;
    /// <summary>Draws a rear door's seam and handle on the body behind the front door.</summary>
    public bool FourDoorLook { get; init; }
    public bool ChromeBumpers { get; init; }
    public LampShape Lamps { get; init; } = LampShape.Square;
    public GrilleStyle Grille { get; init; } = GrilleStyle.Bars;
    public bool HoodScoop { get; init; }
    public bool Spoiler { get; init; }
    public bool RoofRails { get; init; }
    public bool RedCalipers { get; init; }
    /// <summary>Two round lamps a side instead of one.</summary>
    public bool TwinLamps { get; init; }
    /// <summary>How much of the room between the lamps the grille takes.</summary>
    public float GrilleWidth { get; init; } = 1f;
    /// <summary>How much of the nose's height the grille takes, from the bumper up.</summary>
    public float GrilleHeight { get; init; } = 1f;
    /// <summary>How far the nose's corners are rounded in, seen from above.</summary>
    public float NoseRound { get; init; } = 0.09f;
    /// <summary>How far the tail's corners are rounded in, seen from above.</summary>
    public float TailRound { get; init; } = 0.07f;
    /// <summary>Radius of the shoulder where the sides roll over into the hood and deck: round on old cars, sharp on wedges.</summary>
    public float Shoulder { get; init; } = 0.05f;
    /// <summary>How much the hood, roof and lids rise in the middle.</summary>
    public float Crown { get; init; } = 0.025f;
    /// <summary>How far the sides tuck in towards the sills below the waist.</summary>
    public float Tuck { get; init; } = 0.035f;
    /// <summary>How far the rear wings swell out over the rear wheels: the muscle car's hips.</summary>
    public float Haunch { get; init; }
    /// <summary>How far the sides lean in from the waist up to the belt.</summary>
    public float Tumblehome { get; init; } = 0.012f;
    /// <summary>The colour a car shows before its order's paint is put on.</summary>
    public Color Paint { get; init; } = new(0.6f, 0.6f, 0.62f);
    public Color RimColor { get; init; } = new(0.72f, 0.74f, 0.77f);
    /// <summary>
    /// Colours the seats alone; the rest of the cabin uses a fixed interior material.
    /// </summary>
    public Color SeatColor { get; init; } = new(0.16f, 0.15f, 0.15f);
    /// <summary>Colour of springs and shock bodies, so the suspension stands apart from the underbody.</summary>
    public Color SuspensionColor { get; init; } = new(0.78f, 0.16f, 0.12f);

    // Derived stations along the car.
    public float FrontX => Length / 2;
    /// <summary>
    /// Negative, because the car faces +X. Stations get smaller towards the tail, so moving
    /// backwards means subtracting.
    /// </summary>
    public float RearX => -Length / 2;
    public float FrontAxleX => FrontX - FrontOverhang;
    /// <summary>
    /// Follows the front axle, so a change to FrontOverhang moves both wheels and leaves the
    /// wheelbase intact. For car_pella: 1.85 - 0.7 - 2.2 = -1.05, which leaves 0.8 behind the axle.
    /// </summary>
    public float RearAxleX => FrontAxleX - Wheelbase;
    public float CowlX => FrontX - HoodLength;
    public float RoofFrontX => CowlX - WindscreenRun;
    /// <summary>
    /// Tailgate styles are measured forwards from the tail: 0.1 in from the rear end, then the
    /// tailgate's run. For car_tamsin that is -1.925 + 0.1 + 0.6 = -1.225, and RoofLength plays no
    /// part. Other styles count back from the windscreen's top; for car_pella, 0.45 - 1.1 = -0.65.
    /// </summary>
    public float RoofRearX => HasTailgate ? RearX + 0.1f + TailgateRun : RoofFrontX - RoofLength;
    /// <summary>
    /// A roadster's deck starts 0.15 ahead of the rear axle, for car_velk at -1.125 + 0.15 =
    /// -0.975. Other styles start it at the foot of the rear window, for car_pella at -0.65 - 0.35
    /// = -1.0. Tailgate and pickup styles also get a number here, so it does not tell whether there
    /// is a trunk; HasTrunk does.
    /// </summary>
    public float DeckFrontX => Style == BodyStyle.Roadster ? RearAxleX + 0.15f : RoofRearX - RearWindowRun;
    /// <summary>Back wall of a pickup's cab, where the bed begins.</summary>
    public float CabRearX => RoofRearX - 0.08f;
    /// <summary>
    /// Set 2 cm behind the cowl, so the door's front edge does not coincide with the windscreen's
    /// foot.
    /// </summary>
    public float DoorFrontX => CowlX - 0.02f;
    public float DoorRearX => DoorFrontX - DoorLength;
    public float SillTop => RideHeight + 0.09f;
    /// <summary>
    /// Leaves 4.5 cm of clearance around the tyre.
    /// </summary>
    public float ArchRadius => WheelRadius + 0.045f;
    /// <summary>Distance of a wheel's centre plane from the middle of the car.</summary>
    public float Track => Width / 2 - TyreWidth / 2 - 0.02f;
    public float BumperBottom => RideHeight + 0.03f;
    /// <summary>
    /// Counted from RideHeight, not from BumperBottom, so the bumper itself is 3 cm less tall than
    /// these figures: 0.14 in chrome and 0.21 otherwise.
    /// </summary>
    public float BumperTop => RideHeight + (ChromeBumpers ? 0.17f : 0.24f);
    /// <summary>
    /// This list and the one in HasTailgate share no style, and Pickup is in neither. A style added
    /// to the enum has to be entered here by hand, or it is treated as having no trunk.
    /// </summary>
    public bool HasTrunk => Style is BodyStyle.Sedan or BodyStyle.Coupe or BodyStyle.Muscle or BodyStyle.Roadster;
    /// <summary>
    /// Also decides which formula RoofRearX uses, so adding a style here moves the end of its roof.
    /// </summary>
    public bool HasTailgate => Style is BodyStyle.Hatchback or BodyStyle.Estate or BodyStyle.Van or BodyStyle.Suv;
    public bool HasRoof => Style != BodyStyle.Roadster;
    /// <summary>
    /// Follows the style, not FourDoorLook: car_pella has four seats without the rear door seams. A
    /// style not listed here gets four.
    /// </summary>
    public int Seats => Style is BodyStyle.Coupe or BodyStyle.Roadster or BodyStyle.Pickup or BodyStyle.Muscle ? 2 : 4;

    /// <summary>
    /// R4_RWD, R6, V8 and V8_OHV match neither this nor IsFourByFour, so callers have three layouts
    /// to handle, the third being both flags false.
    /// </summary>
    public bool IsFrontDrive => Engine == EngineTypeQel.R4;
    public bool IsFourByFour => Engine is EngineTypeQel.V8_4x4 or EngineTypeQel.R6_4x4;
}

/// <summary>The twenty cars of the car table, by their model names.</summary>
public static class CarModels
{
    /// <summary>
    /// These colours have to stay above All. Static fields are initialised in the order they are
    /// written, so a table placed first would read colours that are not set yet.
    /// </summary>
    static readonly Color Red = new(0.72f, 0.12f, 0.1f), Cream = new(0.9f, 0.86f, 0.72f), Teal = new(0.1f, 0.45f, 0.48f),
        Olive = new(0.42f, 0.45f, 0.28f), Navy = new(0.12f, 0.18f, 0.36f), Mustard = new(0.78f, 0.6f, 0.16f),
        Silver = new(0.66f, 0.68f, 0.7f), Burgundy = new(0.42f, 0.08f, 0.12f), ForestGreen = new(0.14f, 0.32f, 0.2f),
        SkyBlue = new(0.42f, 0.62f, 0.78f), Orange = new(0.86f, 0.4f, 0.1f), Black = new(0.1f, 0.1f, 0.11f),
        White = new(0.92f, 0.92f, 0.9f), Brown = new(0.38f, 0.25f, 0.16f), Tan = new(0.55f, 0.4f, 0.26f);

    static readonly Color DarkRim = new(0.15f, 0.15f, 0.16f), GoldRim = new(0.72f, 0.6f, 0.3f);

    public static readonly IReadOnlyList<CarDesign> All =
    [
        // Level 0: small and cheap.
        new CarDesign
        {
            Resource = "car_pella", Rims = RimStyle.Steel, Style = BodyStyle.Sedan, Engine = EngineTypeQel.R4, Length = 3.7f, Width = 1.58f,
            Wheelbase = 2.2f, FrontOverhang = 0.7f, WheelRadius = 0.28f, RimRadius = 0.17f, TyreWidth = 0.16f, Spokes = 4,
            RoofHeight = 1.38f, BeltHeight = 0.84f, NoseHeight = 0.74f, DeckHeight = 0.86f, HoodLength = 0.95f,
            WindscreenRun = 0.45f, RoofLength = 1.1f, RearWindowRun = 0.35f, DoorLength = 0.95f, ChromeBumpers = true,
            Lamps = LampShape.Round, Paint = Cream, SeatColor = Tan, SuspensionColor = Silver,
        },
        new CarDesign
        {
            Resource = "car_tamsin", GrilleHeight = 0.5f, Style = BodyStyle.Hatchback, Engine = EngineTypeQel.R4, Length = 3.85f, Width = 1.64f,
            Wheelbase = 2.4f, FrontOverhang = 0.75f, WheelRadius = 0.29f, RimRadius = 0.18f, TyreWidth = 0.18f, Spokes = 6,
            RoofHeight = 1.42f, BeltHeight = 0.88f, NoseHeight = 0.76f, HoodLength = 0.9f, WindscreenRun = 0.6f,
            TailgateRun = 0.6f, DoorLength = 1.05f, Lamps = LampShape.Wide, Grille = GrilleStyle.Mesh, Paint = Red,
        },
        new CarDesign
        {
            Resource = "car_corvin", Rims = RimStyle.Steel, Style = BodyStyle.Estate, Engine = EngineTypeQel.R4_RWD, Length = 4.55f,
            Width = 1.7f, Wheelbase = 2.65f, FrontOverhang = 0.85f, RoofHeight = 1.44f, BeltHeight = 0.9f,
            HoodLength = 1.2f, WindscreenRun = 0.5f, TailgateRun = 0.2f, DoorLength = 1.0f, FourDoorLook = true,
            ChromeBumpers = true, Lamps = LampShape.Square, RoofRails = true, Paint = Olive, SeatColor = Brown,
        },
        new CarDesign
        {
            Resource = "car_lunda", Rims = RimStyle.Steel, Style = BodyStyle.Pickup, Engine = EngineTypeQel.R4_RWD, Length = 4.5f, Width = 1.68f,
            Wheelbase = 2.75f, FrontOverhang = 0.8f, WheelRadius = 0.33f, RimRadius = 0.18f, TyreWidth = 0.2f, Spokes = 5,
            RideHeight = 0.3f, RoofHeight = 1.6f, BeltHeight = 1.0f, NoseHeight = 0.9f, DeckHeight = 0.98f,
            HoodLength = 1.05f, WindscreenRun = 0.45f, RoofLength = 0.7f, DoorLength = 1.0f, ChromeBumpers = true,
            Lamps = LampShape.Round, Paint = SkyBlue, RimColor = White, SuspensionColor = Black,
        },
        new CarDesign
        {
            Resource = "car_fennick", Grille = GrilleStyle.Mesh, GrilleWidth = 0.55f, GrilleHeight = 0.7f, Rims = RimStyle.Steel, Style = BodyStyle.Hatchback, Engine = EngineTypeQel.R4, Length = 3.2f, Width = 1.46f,
            Wheelbase = 2.05f, FrontOverhang = 0.55f, WheelRadius = 0.26f, RimRadius = 0.15f, TyreWidth = 0.15f, Spokes = 8,
            RoofHeight = 1.36f, BeltHeight = 0.82f, NoseHeight = 0.7f, HoodLength = 0.72f, WindscreenRun = 0.38f,
            TailgateRun = 0.35f, DoorLength = 0.92f, ChromeBumpers = true, Lamps = LampShape.Round,
            Paint = ForestGreen, RimColor = Silver, SeatColor = Tan,
        },
        // Level 1.
        new CarDesign
        {
            Resource = "car_halden", Style = BodyStyle.Sedan, Engine = EngineTypeQel.R6, Length = 4.72f, Width = 1.76f,
            Wheelbase = 2.75f, FrontOverhang = 0.88f, RoofHeight = 1.47f, Shoulder = 0.06f, NoseRound = 0.1f, TailRound = 0.12f, GrilleWidth = 0.7f, BeltHeight = 0.9f, DeckHeight = 0.92f,
            HoodLength = 1.35f, WindscreenRun = 0.55f, RoofLength = 1.3f, RearWindowRun = 0.4f, DoorLength = 1.05f,
            FourDoorLook = true, ChromeBumpers = true, Lamps = LampShape.Round, Grille = GrilleStyle.Split, Paint = Navy,
            SeatColor = Brown,
        },
        new CarDesign
        {
            Resource = "car_ostra", Style = BodyStyle.Sedan, Engine = EngineTypeQel.R4, Length = 4.5f, Width = 1.7f, Shoulder = 0.03f, NoseRound = 0.05f, GrilleHeight = 0.6f,
            Wheelbase = 2.55f, RoofHeight = 1.42f, BeltHeight = 0.9f, DeckHeight = 0.93f, HoodLength = 1.1f,
            WindscreenRun = 0.6f, RoofLength = 1.2f, RearWindowRun = 0.5f, DoorLength = 1.0f, FourDoorLook = true,
            Lamps = LampShape.Wide, Grille = GrilleStyle.Mesh, Paint = Silver,
        },
        new CarDesign
        {
            Resource = "car_velk", Haunch = 0.025f, GrilleWidth = 0.45f, Rims = RimStyle.Wire, Style = BodyStyle.Roadster, Engine = EngineTypeQel.R4_RWD, Length = 3.95f, Width = 1.64f,
            Wheelbase = 2.3f, FrontOverhang = 0.8f, WheelRadius = 0.29f, RimRadius = 0.18f, TyreWidth = 0.19f, Spokes = 12,
            RideHeight = 0.17f, RoofHeight = 1.2f, BeltHeight = 0.8f, NoseHeight = 0.66f, DeckHeight = 0.8f,
            HoodLength = 1.35f, WindscreenRun = 0.35f, RoofLength = 0.2f, RearWindowRun = 0.3f, DoorLength = 1.0f,
            ChromeBumpers = true, Lamps = LampShape.Round, Grille = GrilleStyle.Bars, Paint = Burgundy, SeatColor = Tan,
            RimColor = Silver,
        },
        new CarDesign
        {
            Resource = "car_sorrel", Rims = RimStyle.Steel, Style = BodyStyle.Van, Engine = EngineTypeQel.R6, Length = 4.6f, Width = 1.8f,
            Wheelbase = 2.75f, FrontOverhang = 0.75f, WheelRadius = 0.32f, RimRadius = 0.18f, TyreWidth = 0.2f, Spokes = 5,
            RideHeight = 0.26f, RoofHeight = 1.95f, BeltHeight = 1.05f, NoseHeight = 0.88f, HoodLength = 0.65f,
            WindscreenRun = 0.5f, TailgateRun = 0.1f, DoorLength = 0.95f, Lamps = LampShape.Square, Paint = White,
            RimColor = White, SuspensionColor = Black,
        },
        new CarDesign
        {
            Resource = "car_kestrel", GrilleHeight = 0.5f, Style = BodyStyle.Coupe, Engine = EngineTypeQel.R4, Length = 4.1f, Width = 1.66f,
            Wheelbase = 2.4f, FrontOverhang = 0.8f, WheelRadius = 0.3f, RimRadius = 0.19f, TyreWidth = 0.2f, Spokes = 7,
            RideHeight = 0.18f, RoofHeight = 1.3f, BeltHeight = 0.84f, NoseHeight = 0.7f, DeckHeight = 0.86f,
            HoodLength = 1.25f, WindscreenRun = 0.55f, RoofLength = 0.95f, RearWindowRun = 0.55f, DoorLength = 1.12f,
            ChromeBumpers = true, Lamps = LampShape.Round, Grille = GrilleStyle.Mesh, Paint = Orange, RimColor = DarkRim,
        },
        // Level 2.
        new CarDesign
        {
            Resource = "car_dunmore", Style = BodyStyle.Muscle, Engine = EngineTypeQel.V8_OHV, Length = 4.95f, Width = 1.88f,
            Wheelbase = 2.85f, FrontOverhang = 1.0f, WheelRadius = 0.33f, RimRadius = 0.2f, TyreWidth = 0.24f, Spokes = 5,
            RideHeight = 0.19f, RoofHeight = 1.28f, BeltHeight = 0.85f, NoseHeight = 0.78f, DeckHeight = 0.9f,
            HoodLength = 1.85f, WindscreenRun = 0.55f, RoofLength = 1.0f, RearWindowRun = 0.45f, DoorLength = 1.2f,
            TwinLamps = true, Shoulder = 0.035f, NoseRound = 0.04f, TailRound = 0.04f, Haunch = 0.035f,
            ChromeBumpers = true, Lamps = LampShape.Round, Grille = GrilleStyle.Bars, HoodScoop = true, Paint = Mustard,
            RimColor = Silver, SeatColor = Black,
        },
        new CarDesign
        {
            Resource = "car_calder", GrilleWidth = 0.6f, Style = BodyStyle.Suv, Engine = EngineTypeQel.R6_4x4, Length = 4.4f, Width = 1.8f,
            Wheelbase = 2.6f, FrontOverhang = 0.8f, WheelRadius = 0.36f, RimRadius = 0.2f, TyreWidth = 0.24f, Spokes = 6,
            RideHeight = 0.36f, RoofHeight = 1.82f, BeltHeight = 1.1f, NoseHeight = 0.98f, HoodLength = 1.1f,
            WindscreenRun = 0.45f, TailgateRun = 0.22f, DoorLength = 1.0f, FourDoorLook = true, RoofRails = true,
            Lamps = LampShape.Square, Grille = GrilleStyle.Bars, Paint = Teal, RimColor = DarkRim, SuspensionColor = Black,
        },
        new CarDesign
        {
            Resource = "car_ferro", Style = BodyStyle.Coupe, Engine = EngineTypeQel.R6, Length = 4.35f, Width = 1.76f,
            Wheelbase = 2.5f, FrontOverhang = 0.85f, WheelRadius = 0.31f, RimRadius = 0.2f, TyreWidth = 0.22f, Spokes = 10,
            RideHeight = 0.17f, RoofHeight = 1.28f, BeltHeight = 0.82f, NoseHeight = 0.66f, DeckHeight = 0.84f,
            HoodLength = 1.45f, WindscreenRun = 0.6f, RoofLength = 0.85f, RearWindowRun = 0.7f, DoorLength = 1.15f,
            Lamps = LampShape.Wide, Grille = GrilleStyle.Mesh, Spoiler = true, RedCalipers = true, Paint = Red,
            RimColor = Silver,
        },
        new CarDesign
        {
            Resource = "car_nolan", Style = BodyStyle.Coupe, Engine = EngineTypeQel.V8, Length = 4.45f, Width = 1.82f,
            Wheelbase = 2.6f, FrontOverhang = 0.88f, WheelRadius = 0.32f, RimRadius = 0.2f, TyreWidth = 0.23f, Spokes = 5,
            RideHeight = 0.19f, RoofHeight = 1.31f, BeltHeight = 0.86f, NoseHeight = 0.72f, DeckHeight = 0.9f,
            HoodLength = 1.4f, WindscreenRun = 0.62f, RoofLength = 0.7f, RearWindowRun = 0.95f, DoorLength = 1.2f,
            TwinLamps = true, GrilleWidth = 0.8f, Shoulder = 0.06f,
            ChromeBumpers = true, Lamps = LampShape.Round, Grille = GrilleStyle.Split, Paint = SkyBlue,
            RimColor = Silver, SeatColor = Tan,
        },
        new CarDesign
        {
            Resource = "car_arvid", Style = BodyStyle.Suv, Engine = EngineTypeQel.V8_4x4, Length = 4.5f, Width = 1.86f,
            Wheelbase = 2.7f, FrontOverhang = 0.78f, WheelRadius = 0.38f, RimRadius = 0.2f, TyreWidth = 0.27f, Spokes = 5,
            RideHeight = 0.42f, RoofHeight = 1.95f, BeltHeight = 1.2f, NoseHeight = 1.08f, HoodLength = 1.15f,
            WindscreenRun = 0.3f, TailgateRun = 0.15f, DoorLength = 1.0f, FourDoorLook = true, ChromeBumpers = false,
            Lamps = LampShape.Round, Grille = GrilleStyle.Bars, RoofRails = true, Paint = Olive, RimColor = White,
            SuspensionColor = Mustard,
        },
        // Level 3.
        new CarDesign
        {
            Resource = "car_vantor", Style = BodyStyle.Sedan, Engine = EngineTypeQel.V8, Length = 5.05f, Width = 1.88f,
            Wheelbase = 3.0f, FrontOverhang = 0.95f, WheelRadius = 0.34f, RimRadius = 0.22f, TyreWidth = 0.24f, Spokes = 10,
            RoofHeight = 1.45f, BeltHeight = 0.92f, NoseHeight = 0.76f, DeckHeight = 0.95f, HoodLength = 1.5f,
            WindscreenRun = 0.6f, RoofLength = 1.4f, RearWindowRun = 0.45f, DoorLength = 1.1f, FourDoorLook = true,
            Lamps = LampShape.Wide, Grille = GrilleStyle.Split, Paint = Black, RimColor = Silver, SeatColor = Tan,
        },
        new CarDesign
        {
            Resource = "car_orlan", GrilleHeight = 0.65f, NoseRound = 0.05f, Style = BodyStyle.Suv, Engine = EngineTypeQel.V8_4x4, Length = 4.9f, Width = 1.92f,
            Wheelbase = 2.9f, FrontOverhang = 0.85f, WheelRadius = 0.37f, RimRadius = 0.22f, TyreWidth = 0.26f, Spokes = 7,
            RideHeight = 0.38f, RoofHeight = 1.86f, BeltHeight = 1.12f, NoseHeight = 1.0f, HoodLength = 1.3f,
            WindscreenRun = 0.5f, TailgateRun = 0.25f, DoorLength = 1.05f, FourDoorLook = true, RoofRails = true,
            Lamps = LampShape.Wide, Grille = GrilleStyle.Mesh, Paint = Silver, RimColor = DarkRim, SuspensionColor = Black,
        },
        new CarDesign
        {
            Resource = "car_brannoc", Style = BodyStyle.Pickup, Engine = EngineTypeQel.V8_OHV, Length = 5.3f, Width = 1.95f,
            Wheelbase = 3.2f, FrontOverhang = 0.9f, WheelRadius = 0.38f, RimRadius = 0.21f, TyreWidth = 0.26f, Spokes = 8,
            RideHeight = 0.38f, RoofHeight = 1.86f, BeltHeight = 1.16f, NoseHeight = 1.06f, DeckHeight = 1.14f,
            HoodLength = 1.45f, WindscreenRun = 0.45f, RoofLength = 0.9f, DoorLength = 1.15f, ChromeBumpers = true,
            Lamps = LampShape.Square, Grille = GrilleStyle.Bars, Paint = Burgundy, RimColor = Silver, SuspensionColor = Black,
        },
        new CarDesign
        {
            Resource = "car_tarrow", Haunch = 0.04f, Style = BodyStyle.Muscle, Engine = EngineTypeQel.V8, Length = 4.75f, Width = 1.9f,
            Wheelbase = 2.75f, FrontOverhang = 0.95f, WheelRadius = 0.34f, RimRadius = 0.22f, TyreWidth = 0.27f, Spokes = 5,
            RideHeight = 0.16f, RoofHeight = 1.27f, BeltHeight = 0.84f, NoseHeight = 0.7f, DeckHeight = 0.86f,
            HoodLength = 1.65f, WindscreenRun = 0.62f, RoofLength = 0.85f, RearWindowRun = 0.8f, DoorLength = 1.2f,
            Lamps = LampShape.Wide, Grille = GrilleStyle.Mesh, HoodScoop = true, Spoiler = true, RedCalipers = true,
            Paint = Black, RimColor = GoldRim, SuspensionColor = Orange,
        },
        new CarDesign
        {
            Resource = "car_sevrin", Style = BodyStyle.Hatchback, Engine = EngineTypeQel.R6_4x4, Length = 4.1f, GrilleHeight = 0.55f, Shoulder = 0.035f,
            Width = 1.8f, Wheelbase = 2.55f, FrontOverhang = 0.85f, WheelRadius = 0.32f, RimRadius = 0.21f,
            TyreWidth = 0.24f, Spokes = 6, RideHeight = 0.19f, RoofHeight = 1.38f, BeltHeight = 0.86f, NoseHeight = 0.7f,
            HoodLength = 1.2f, TailgateRun = 0.75f, WindscreenRun = 0.65f, RoofLength = 1.2f, DoorLength = 1.15f, Lamps = LampShape.Wide,
            Grille = GrilleStyle.Mesh, Spoiler = true, RedCalipers = true, Paint = White, RimColor = GoldRim,
            SuspensionColor = Mustard,
        },
    ];

    /// <summary>The design of a model name, or null.</summary>
    public static CarDesign? Find(string resource)
    {
        // A plain scan is enough for a table this short. The comparison is ordinal, so a name in
        // different case does not match.
        foreach (var s in All)
            if (s.Resource == resource) return s;
        // An unknown name is not an error here, but CarBuilder.Build throws on a null design, so
        // the caller has to check the result before building.
        return null;
    }
}
