using Torvo.Engine;
using Torvo.Game.Catalogue;

namespace Torvo.Game.Core;

// Class-wide access to the read-only tables, loaded from the resources on first use.
public partial class GameLogic
{
    static UnitDataManagerQel? _unitDataManager;
    static CarsDataListQelSO? _carListManager;
    static GameLogicManager? _gameLogicManager;
    static SpriteManager? _spriteManager;

    public static UnitDataManagerQel? UnitDataManager
    {
        get => Cached(ref _unitDataManager, "UnitDataManagerQel");
        set => _unitDataManager = value;
    }

    public static CarsDataListQelSO? CarListManager
    {
        get => Cached(ref _carListManager, "CarsDataListQelSO");
        set => _carListManager = value;
    }

    public static GameLogicManager? GameLogicManager
    {
        get => Cached(ref _gameLogicManager, "GameLogicManager");
        set => _gameLogicManager = value;
    }

    public static SpriteManager? SpriteManager
    {
        get => Cached(ref _spriteManager, "SpritesManager");
        set => _spriteManager = value;
    }

    static T? Cached<T>(ref T? cache, string resourceName) where T : class
    {
        // A destroyed asset compares equal to null, so it is loaded again.
        if (cache is null || (cache is EngineObject o && !o)) cache = Resources.Load<T>(resourceName);
        return cache;
    }
}
