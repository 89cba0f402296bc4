using System.Collections;
using Countersteer.Game.AudioFx;
using Countersteer.Game.Garage;
using Countersteer.Game.Leaderboard;
using Countersteer.Game.Shell;
using Countersteer.Platform.Core;
using Countersteer.Platform.Media;

namespace Countersteer.Game.Profile;

/// <summary>
/// The single owner of the player's profile while the game runs: the catalogues, the current money, XP and season,
/// the selected car, and every operation that writes the save file. It creates a profile on a first start and loads
/// the profile in three stages one scaled second apart.
/// </summary>
public sealed partial class SaveLoadManager : Component
{
    public static SaveLoadManager? Instance;

    public bool tutorModeOn;

    public int m_playerMoney;
    public int m_playerXP;
    public int m_playerLevel;
    public List<GameCarObject> m_gameCarsList = new();
    public List<CarMaterial?> m_materialsList = new();
    public List<Chapter> m_chaptersList = new();
    public List<Level> m_levelsList = new();
    public List<StoreItem> m_storeItemsList = new();

    public StorageSystem? storageSystem;

    public int currentPlayerMoney;
    public int currentPlayerXP;
    public int currentSeason;
    public Template? currentCarPrefab;
    public Template? currentCarPrefab2d;
    public Template? currentCarPrefab2dTop;
    public int currentCarUnlockXP;
    public int currentCarGainLevel;
    public int currentCarPrice;
    public int currentCarId;
    public int savedCarsCount;
    public bool currentCarLocked;
    public bool currentCarIsSpecial;
    public bool currentCarOwned;
    public int currentCarEngineId;
    public int currentCarBrakesId;
    public int currentCarSuspensionId;
    public int currentCarSkinId;
    public int currentCarRimsId;
    public Material? currentCarMaterial;
    public string currentCarName = "";
    public int currentCarRating;
    public int currentCarMass;
    public int currentCarPower;
    public int currentCarBrakingPower;
    public int currentCarHandling;
    public int currentCarGrip;
    public float currentCarTuneKoeff;

    public static int lastPickedOwnedCar;

    // True once the shared record holds a whole profile (read from the file or just created), so the loaders can
    // fall back on it when the file cannot give one, e.g. after a failed first write.
    private bool profileInRecord;

    public int playerMoney => m_playerMoney;
    public int playerXP => m_playerXP;
    public int playerLevel => m_playerLevel;
    public List<GameCarObject> gameCarsList => m_gameCarsList;
    public List<CarMaterial?> materialsList => m_materialsList;
    public List<Chapter> chaptersList => m_chaptersList;
    public List<Level> levelsList => m_levelsList;
    public List<StoreItem> storeItemsList => m_storeItemsList;

    private StorageSystem Storage => storageSystem ??= StorageSystem.GetStorageSystem();

    protected override void OnCreate()
    {
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy();
            return;
        }
        Instance = this;
        SceneObject.KeepAcrossSceneLoads();
        storageSystem = StorageSystem.GetStorageSystem();
        CheckForExistingSavedData();
    }

    protected override void OnFrame()
    {
        if (World.Input.GetKeyDown("o"))
        {
            UnlockAllChapters();
            World.Log.Write("Unlock");
        }
    }

    // ---------- start-up ----------

    private void CheckForExistingSavedData()
    {
        // The whole file is checked before anything of it reaches the shared record; a file that cannot be used
        // is kept aside for the player and a new profile starts as on a first run.
        var ok = Storage.TryLoad(SaveData.SAVE_DATA, out var json, out var fault);
        if (ok && json.Length > 0) fault = SaveData.Check(json);
        if (!ok || fault != null)
        {
            SetAsideUnusableProfile(fault ?? "it cannot be read");
            json = "";
        }

        if (json.Length == 0)
        {
            CreateSaveData();
            tutorModeOn = true;
        }
        else
        {
            SaveData.GetSaveData().LoadFromJson(json);
            profileInRecord = true;
            StartRoutine(DelayedDataLoad());
            tutorModeOn = false;
        }
    }

    private void SetAsideUnusableProfile(string why)
    {
        try
        {
            var movedTo = Storage.MoveAside(SaveData.SAVE_DATA);
            World.Log.Write($"The profile {SaveData.SAVE_DATA} cannot be used ({why}); it was moved aside as {movedTo} and a new profile is started.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Write($"The profile {SaveData.SAVE_DATA} cannot be used ({why}) and could not be moved aside ({e.Message}); a new profile is started.");
        }
    }

    private void CreateSaveData()
    {
        var d = SaveData.GetSaveData();
        for (int k = 0; k < m_chaptersList.Count; k++)
        {
            var c = m_chaptersList[k];
            d.savedChaptersDict[k] = new ChapterSaveData { chapterPassed = c.passed, chapterLocked = c.locked, chapterCurrent = c.current };
        }
        for (int k = 0; k < m_levelsList.Count; k++)
        {
            var l = m_levelsList[k];
            d.savedLevelsDict[k] = new LevelSaveData { passed = l.passed, locked = l.locked };
        }
        for (int k = 0; k < m_gameCarsList.Count; k++)
        {
            var c = m_gameCarsList[k];
            d.savedCarsDict[k] = new CarSaveData
            {
                carLocked = c.locked,
                carOwned = c.owned,
                carEngineId = c.engineId,
                carBrakesId = c.brakesId,
                carSuspensionId = c.suspensionId,
                carSkinId = c.skinId,
                carRimsId = c.rimsId,
            };
        }
        profileInRecord = true;

        TopManager.Instance?.SaveTop();
        TopManager.Instance?.CheckTimeAndSave();

        d.lastUsedCarId = 0;
        d.playerMoney = m_playerMoney;
        d.playerXP = m_playerXP;
        d.settingsMusic = true;
        d.settingsSensitivity = 1.0f;
        d.playerSeason = 0;
        WriteProfile();

        StartRoutine(DelayedDataLoad());
    }

    private IEnumerator DelayedDataLoad()
    {
        yield return Wait.Seconds(1.0f);
        LoadPlayerSpecs();
        LoadSettings();
        yield return Wait.Seconds(1.0f);
        TopManager.Instance?.LoadTop();
        LoadLevels();
        yield return Wait.Seconds(1.0f);
        LoadCarsSavedata();
    }

    /// <summary>Reads the file into the shared record. False when there is no profile to read.</summary>
    private bool ReadProfile()
    {
        if (!Storage.TryLoad(SaveData.SAVE_DATA, out var json, out var fault))
        {
            World.Log.Write($"Reading {SaveData.SAVE_DATA} failed ({fault}); the profile in memory is kept.");
            return profileInRecord;
        }
        if (json.Length == 0) return profileInRecord;
        try
        {
            SaveData.GetSaveData().LoadFromJson(json);
            profileInRecord = true;
            return true;
        }
        catch (SaveDataFormatException e)
        {
            World.Log.Write($"Reading {SaveData.SAVE_DATA} failed ({e.Message}); the profile in memory is kept.");
            return profileInRecord;
        }
    }

    private void WriteProfile() => Storage.Save(SaveData.SAVE_DATA, SaveData.GetSaveData().SaveToJson(), false);

    // ---------- money, XP, season and settings ----------

    public void LoadPlayerSpecs()
    {
        if (ReadProfile())
        {
            var d = SaveData.GetSaveData();
            currentPlayerMoney = d.playerMoney;
            currentPlayerXP = d.playerXP;
            currentSeason = d.playerSeason;
        }
        TopMenu.Instance?.SetPlayerSpecsValues();
    }

    public void LoadSettings()
    {
        if (!ReadProfile()) return;
        var d = SaveData.GetSaveData();
        var settings = GameSettings.Instance;
        if (settings != null)
        {
            settings.accelMode = d.settingsAccel;
            settings.steeringSensitivity = d.settingsSensitivity;
            settings.musicOn = d.settingsMusic;
        }
        bool musicOn = settings?.musicOn ?? d.settingsMusic;
        if (tutorModeOn) MusicManager.Instance?.InstantMusicChange(1, 0);
        else if (musicOn) MusicManager.Instance?.InstantMusicChange(0, 1);
        settings?.SetLoadedSettings();
    }

    public void SavePlayerSpecs()
    {
        var d = SaveData.GetSaveData();
        d.playerMoney = currentPlayerMoney;
        d.playerXP = currentPlayerXP;
        d.playerSeason = currentSeason;
        WriteProfile();
    }

    public void SaveSettings()
    {
        var settings = GameSettings.Instance;
        if (settings == null) return;
        var d = SaveData.GetSaveData();
        d.settingsAccel = settings.accelMode;
        d.settingsSensitivity = settings.steeringSensitivity;
        d.settingsMusic = settings.musicOn;
        WriteProfile();
    }

    // ---------- chapters and levels ----------

    private void LoadLevels()
    {
        if (ReadProfile())
        {
            var d = SaveData.GetSaveData();
            int n = Math.Min(m_chaptersList.Count, d.savedChaptersDict.Count);
            for (int k = 0; k < n; k++)
            {
                if (!d.savedChaptersDict.TryGetValue(k, out var s)) continue;
                var c = m_chaptersList[k];
                c.locked = s.chapterLocked;
                c.passed = s.chapterPassed;
                c.current = s.chapterCurrent;
            }
            int m = Math.Min(m_levelsList.Count, d.savedLevelsDict.Count);
            for (int k = 0; k < m; k++)
            {
                if (!d.savedLevelsDict.TryGetValue(k, out var s)) continue;
                m_levelsList[k].locked = s.locked;
                m_levelsList[k].passed = s.passed;
            }
        }
        SaveLevels();
    }

    private void SaveLevels()
    {
        var d = SaveData.GetSaveData();
        foreach (var c in m_chaptersList)
            d.savedChaptersDict[c.chapterId] = new ChapterSaveData { chapterPassed = c.passed, chapterLocked = c.locked, chapterCurrent = c.current };
        foreach (var l in m_levelsList)
            d.savedLevelsDict[l.raceId] = new LevelSaveData { passed = l.passed, locked = l.locked };
        WriteProfile();
    }

    // ---------- cars ----------

    private void LoadCarsSavedata()
    {
        if (ReadProfile())
        {
            var d = SaveData.GetSaveData();
            int n = Math.Min(m_gameCarsList.Count, d.savedCarsDict.Count);
            currentCarId = d.lastUsedCarId;
            savedCarsCount = m_gameCarsList.Count;
            for (int k = 0; k < n; k++)
            {
                if (!d.savedCarsDict.TryGetValue(k, out var s)) continue;
                var car = m_gameCarsList[k];
                car.locked = s.carLocked;
                car.owned = s.carOwned;
                car.engineId = s.carEngineId;
                car.brakesId = s.carBrakesId;
                car.suspensionId = s.carSuspensionId;
                car.skinId = s.carSkinId;
                car.rimsId = s.carRimsId;
            }
        }
        // A car list shortened since the profile was saved: start with the first car.
        if ((uint)currentCarId >= (uint)m_gameCarsList.Count) currentCarId = 0;
        SetCurrentCarParameters(currentCarId);
    }

    public void SetCurrentCarParameters(int _currentCarId)
    {
        currentCarId = _currentCarId;
        var car = m_gameCarsList[currentCarId];
        currentCarPrefab = car.carPrefab;
        currentCarPrefab2d = car.carPrefab2d;
        currentCarPrefab2dTop = car.carPrefab2dTop;
        currentCarPrice = car.price;
        currentCarLocked = car.locked;
        currentCarIsSpecial = car.special;
        currentCarOwned = car.owned;
        if (car.owned) lastPickedOwnedCar = currentCarId;
        currentCarEngineId = car.engineId;
        currentCarBrakesId = car.brakesId;
        currentCarSuspensionId = car.suspensionId;
        currentCarSkinId = car.skinId;
        currentCarRimsId = car.rimsId;
        currentCarName = car.carName;
        currentCarRating = car.rating;
        currentCarMass = car.mass;
        currentCarPower = car.power;
        currentCarBrakingPower = car.brakingPower;
        currentCarHandling = car.handling;
        currentCarGrip = car.grip;
        currentCarTuneKoeff = car.tuneKoeff;
        LoadCarMaterial();
        RefreshItemsLists();
        // The file names the last selected car the player owns, never a car only browsed.
        SaveLastUsedCar(lastPickedOwnedCar);
        GarageManager.Instance?.CreateCar();
    }

    private void LoadCarMaterial()
    {
        currentCarMaterial = m_gameCarsList[currentCarId].defaultSkin;
        foreach (var m in m_materialsList)
            if (m != null && m.matId == currentCarSkinId) currentCarMaterial = m.mat;
    }

    public void RefreshItemsLists()
    {
        foreach (var category in World.FindComponents<GarageCategory>()) category.RecreateItems();
    }

    private void SaveLastUsedCar(int _carId)
    {
        SaveData.GetSaveData().lastUsedCarId = _carId;
        WriteProfile();
    }

    public void SetLastPickedOwnedCar() => lastPickedOwnedCar = currentCarId;

    public void SetCurrentCarOwned()
    {
        currentCarOwned = true;
        SavePlayerSpecs();
    }

    public void UpdateCarState(int _carId, int _carEngineId, int _carBrakesId, int _carSuspensionId, int _carSkinId, int _carRimsId)
    {
        var car = m_gameCarsList[currentCarId];
        car.engineId = _carEngineId;
        car.brakesId = _carBrakesId;
        car.suspensionId = _carSuspensionId;
        car.skinId = _carSkinId;
        car.rimsId = _carRimsId;
        car.owned = currentCarOwned;
        SaveCarSavedata(currentCarId, _carEngineId, _carBrakesId, _carSuspensionId, _carSkinId, _carRimsId);
    }

    private void SaveCarSavedata(int _carId, int _carEngineId, int _carBrakesId, int _carSuspensionId, int _carSkinId, int _carRimsId)
    {
        SaveData.GetSaveData().savedCarsDict[_carId] = new CarSaveData
        {
            carLocked = currentCarLocked,
            carOwned = currentCarOwned,
            carEngineId = _carEngineId,
            carBrakesId = _carBrakesId,
            carSuspensionId = _carSuspensionId,
            carSkinId = _carSkinId,
            carRimsId = _carRimsId,
        };
        WriteProfile();
    }

    public void UpdateCurrentCarSpecs(int _mass, int _power, int _brakingPower, int _handling, int _grip)
    {
        currentCarMass = _mass;
        currentCarPower = _power;
        currentCarBrakingPower = _brakingPower;
        currentCarHandling = _handling;
        currentCarGrip = _grip;
    }
}
