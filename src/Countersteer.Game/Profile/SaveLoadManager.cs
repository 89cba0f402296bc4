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

    /// <summary>
    /// Why the saved profile could not be used and was left where it is, or null. When set, this run plays on a new
    /// profile kept in memory only: nothing is written over the file, and the interface tells the player why.
    /// </summary>
    public string? profileNotRead;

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
        if (!KeepSingleInstance(ref Instance)) return;
        storageSystem = StorageSystem.GetStorageSystem();
        CheckForExistingSavedData();
    }

    protected override void OnFrame()
    {
        // A development shortcut only: an ordinary run has no unlock key.
        if (Development.Enabled && World.Input.GetKeyDown("o"))
        {
            UnlockAllChapters();
            World.Log.Write("Unlock");
        }
    }

    // ---------- start-up ----------

    private void CheckForExistingSavedData()
    {
        // The whole file is checked before anything of it reaches the shared record. Content that was read and found
        // broken is kept aside for the player and a new profile starts as on a first run; a file that could not be
        // read at all (or not moved aside) stays as it is, and this run neither reads nor writes it again.
        var (outcome, json, fault) = ReadSavedProfile();
        if (outcome == LoadOutcome.Broken && SetAsideUnusableProfile(fault!) is string notMoved)
        {
            outcome = LoadOutcome.Unreadable;
            fault = $"{fault}, and it could not be moved aside: {notMoved}";
        }
        if (outcome == LoadOutcome.Unreadable)
        {
            profileNotRead = fault;
            Storage.HoldWrites(SaveData.SAVE_DATA);
            World.Log.Write($"The profile {SaveData.SAVE_DATA} could not be read ({fault}); it is left as it is and this run plays on a new profile that is not saved.");
            json = "";
        }
        else if (outcome == LoadOutcome.Broken)
        {
            json = "";
        }

        if (json.Length == 0)
        {
            CreateSaveData();
            // The tutorial runs once per saved profile; a profile that is not saved does not take the player through it.
            tutorModeOn = profileNotRead == null;
        }
        else
        {
            SaveData.GetSaveData().LoadFromJson(json);
            profileInRecord = true;
            StartRoutine(DelayedDataLoad());
            tutorModeOn = false;
        }
    }

    /// <summary>The file read and checked; nothing the reader throws gets past here.</summary>
    private (LoadOutcome, string, string?) ReadSavedProfile()
    {
        string json;
        string? fault;
        LoadOutcome outcome;
        try
        {
            outcome = Storage.TryLoad(SaveData.SAVE_DATA, out json, out fault);
        }
        catch (Exception e)
        {
            return (LoadOutcome.Unreadable, "", e.Message);
        }
        if (outcome != LoadOutcome.Read || json.Length == 0) return (outcome, json, fault);
        try
        {
            fault = SaveData.Check(json);
        }
        catch (Exception e)
        {
            fault = "the text cannot be decoded: " + e.Message;
        }
        return fault == null ? (LoadOutcome.Read, json, null) : (LoadOutcome.Broken, "", fault);
    }

    /// <summary>Moves a broken profile aside; when it cannot be moved, says why, and the file is left in place.</summary>
    private string? SetAsideUnusableProfile(string why)
    {
        try
        {
            var movedTo = Storage.MoveAside(SaveData.SAVE_DATA);
            World.Log.Write($"The profile {SaveData.SAVE_DATA} cannot be used ({why}); it was moved aside as {movedTo} and a new profile is started.");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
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
            d.savedCarsDict[k] = CarPartIds.Of(c).ToSaveData(c.locked, c.owned);
        }
        // The record is a whole profile before anything of it is written: the leaderboard's two saves come next,
        // and a stop between them must not leave a profile without its money and settings.
        d.lastUsedCarId = 0;
        d.playerMoney = m_playerMoney;
        d.playerXP = m_playerXP;
        d.settingsMusic = true;
        d.settingsSensitivity = 1.0f;
        d.playerSeason = 0;
        profileInRecord = true;

        TopManager.Instance?.SaveTop();
        TopManager.Instance?.CheckTimeAndSave();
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
        // A file that could not be read at start-up is not read again: the run goes on with the profile in memory.
        if (profileNotRead != null) return profileInRecord;
        if (Storage.TryLoad(SaveData.SAVE_DATA, out var json, out var fault) != LoadOutcome.Read)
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
            // A value outside the slider's range would steer backwards or far too hard while the slider shows its
            // end. The value in range is written at once: the later load stages read the file into the record
            // again, and would bring the old value back for the next save to write.
            settings.steeringSensitivity = settings.SensitivityInRange(d.settingsSensitivity);
            bool brought = !d.settingsSensitivity.Equals(settings.steeringSensitivity);
            d.settingsSensitivity = settings.steeringSensitivity;
            settings.musicOn = d.settingsMusic;
            if (brought) WriteProfile();
        }
        bool musicOn = settings?.musicOn ?? d.settingsMusic;
        // The race music is for the tutorial, which starts in a race; without a tutorial track a new player goes
        // straight to the menus, so the menu music plays from the start.
        if (tutorModeOn && World.HasScene(GameInit.TutorialScene)) MusicManager.Instance?.InstantMusicChange(1, 0);
        else if (musicOn) MusicManager.Instance?.InstantMusicChange(0, 1);
        settings?.SetLoadedSettings();
    }

    /// <summary>Adds money (or takes it, when negative), stopping at the limits of the type instead of wrapping round.</summary>
    public void AddMoney(int amount) => currentPlayerMoney = SaturatingSum(currentPlayerMoney, amount);

    /// <summary>Adds XP, stopping at the limits of the type instead of wrapping round.</summary>
    public void AddXP(int amount) => currentPlayerXP = SaturatingSum(currentPlayerXP, amount);

    /// <summary>The sum of two amounts, held at int.MinValue and int.MaxValue.</summary>
    public static int SaturatingSum(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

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
            if (OpenChaptersOfPassedBosses()) SavePlayerSpecs();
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
                CarPartIds.Of(s).ApplyTo(car);
            }
        }
        // A car list shortened since the profile was saved, or a saved car the player does not own: start with the
        // first car the player owns, never with one that is only for sale.
        if ((uint)currentCarId >= (uint)m_gameCarsList.Count || !m_gameCarsList[currentCarId].owned) currentCarId = FirstOwnedCar();
        SetCurrentCarParameters(currentCarId);
    }

    /// <summary>The position of the first car the player owns; 0 when there is none.</summary>
    private int FirstOwnedCar()
    {
        int k = m_gameCarsList.FindIndex(c => c.owned);
        return k < 0 ? 0 : k;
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
        CurrentCarParts = CarPartIds.Of(car);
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
        var parts = new CarPartIds(_carEngineId, _carBrakesId, _carSuspensionId, _carSkinId, _carRimsId);
        parts.ApplyTo(car);
        car.owned = currentCarOwned;
        // The current values follow at once, so a paint just installed is the one the race car and the turntable show.
        CurrentCarParts = parts;
        LoadCarMaterial();
        SaveCarSavedata(currentCarId, _carEngineId, _carBrakesId, _carSuspensionId, _carSkinId, _carRimsId);
    }

    private void SaveCarSavedata(int _carId, int _carEngineId, int _carBrakesId, int _carSuspensionId, int _carSkinId, int _carRimsId)
    {
        SaveData.GetSaveData().savedCarsDict[_carId] =
            new CarPartIds(_carEngineId, _carBrakesId, _carSuspensionId, _carSkinId, _carRimsId).ToSaveData(currentCarLocked, currentCarOwned);
        WriteProfile();
    }

    /// <summary>The installed part ids of the current car, as one value.</summary>
    public CarPartIds CurrentCarParts
    {
        get => new(currentCarEngineId, currentCarBrakesId, currentCarSuspensionId, currentCarSkinId, currentCarRimsId);
        private set => (currentCarEngineId, currentCarBrakesId, currentCarSuspensionId, currentCarSkinId, currentCarRimsId) =
            (value.engineId, value.brakesId, value.suspensionId, value.skinId, value.rimsId);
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
