namespace Torvo.Game.Content.Cars;

/// <summary>Catalogue ids of the parts the models are built from (rows of Content/Data/parts.csv).</summary>
public static class PartIds
{
    public const int EngineBlock = 0, Wheel = 1, AirFilter = 2, SparkPlug = 3, OilFilter = 4, DriveBelt = 5, Battery = 6,
        ValveCover = 7, IgnitionCoil = 8, Distributor = 9, ThrottleBody = 10, Alternator = 11, StarterMotor = 12,
        WaterPump = 13, Radiator = 14, IntakeManifold = 15, FuelInjector = 16, Carburettor = 17, OilPan = 18,
        TimingBelt = 19, TimingChain = 20, CylinderHead = 21, Camshaft = 22, HeadGasket = 23, Piston = 24,
        ConnectingRod = 25, Crankshaft = 26, Flywheel = 27, Clutch = 28, Gearbox = 29, Propshaft = 30, DriveAxle = 31,
        Differential = 32, TransferCase = 33, ShockAbsorber = 34, CoilSpring = 35, ControlArm = 36, TieRodEnd = 37,
        SteeringRack = 38, BrakeDisc = 39, BrakePads = 40, BrakeCaliper = 41, BrakeMasterCylinder = 42,
        ExhaustManifold = 43, CatalyticConverter = 44, Muffler = 45, ExhaustPipe = 46, FuelTank = 47, FuelPump = 48,
        Headlight = 49, TailLight = 50, Hood = 51, FrontBumper = 52, RearBumper = 53, Fender = 54, Door = 55,
        TrunkLid = 56, SideMirror = 57, Grille = 58, Windscreen = 59;

    /// <summary>One past the highest id the models know.</summary>
    public const int Count = 60;
}

/// <summary>Which model carries a part: the engine model (shown alone in the engine view) or the car body.</summary>
public enum PartHome
{
    /// <summary>The part has no place in any model.</summary>
    None = 0,
    Engine = 1,
    Car = 2,
}

/// <summary>
/// The one table of where each part sits. Everything bolted to the engine and gearbox goes with the engine model,
/// so the engine view shows it whole, exhaust manifolds and transfer case included; the drivetrain under the floor,
/// chassis, brakes, the rest of the exhaust, the body and the "other" parts (battery, radiator, tank, lights) stay in
/// the car.
/// </summary>
public static class PartPlacement
{
    static readonly PartHome[] Homes = Build();

    public static PartHome Of(int partId) => partId >= 0 && partId < Homes.Length ? Homes[partId] : PartHome.None;

    static PartHome[] Build()
    {
        var h = new PartHome[PartIds.Count];
        foreach (var id in new[]
                 {
                     PartIds.EngineBlock, PartIds.AirFilter, PartIds.SparkPlug, PartIds.OilFilter, PartIds.DriveBelt,
                     PartIds.ValveCover, PartIds.IgnitionCoil, PartIds.Distributor, PartIds.ThrottleBody, PartIds.Alternator,
                     PartIds.StarterMotor, PartIds.WaterPump, PartIds.IntakeManifold, PartIds.FuelInjector, PartIds.Carburettor,
                     PartIds.OilPan, PartIds.TimingBelt, PartIds.TimingChain, PartIds.CylinderHead, PartIds.Camshaft,
                     PartIds.HeadGasket, PartIds.Piston, PartIds.ConnectingRod, PartIds.Crankshaft, PartIds.Flywheel,
                     PartIds.Clutch, PartIds.Gearbox, PartIds.TransferCase, PartIds.ExhaustManifold,
                 })
            h[id] = PartHome.Engine;
        foreach (var id in new[]
                 {
                     PartIds.Wheel, PartIds.Battery, PartIds.Radiator, PartIds.Propshaft, PartIds.DriveAxle,
                     PartIds.Differential, PartIds.ShockAbsorber, PartIds.CoilSpring, PartIds.ControlArm, PartIds.TieRodEnd,
                     PartIds.SteeringRack, PartIds.BrakeDisc, PartIds.BrakePads, PartIds.BrakeCaliper,
                     PartIds.BrakeMasterCylinder, PartIds.CatalyticConverter, PartIds.Muffler, PartIds.ExhaustPipe,
                     PartIds.FuelTank, PartIds.FuelPump, PartIds.Headlight, PartIds.TailLight, PartIds.Hood,
                     PartIds.FrontBumper, PartIds.RearBumper, PartIds.Fender, PartIds.Door, PartIds.TrunkLid,
                     PartIds.SideMirror, PartIds.Grille, PartIds.Windscreen,
                 })
            h[id] = PartHome.Car;
        return h;
    }
}
