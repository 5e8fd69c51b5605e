/*
 * Carries the storage type, and for a finished load also its result, to listeners as read-only
 * event data.
 */
namespace Howlwood.Game;

public sealed partial class SaveManager
{
    public sealed class SaveStartedArgs : EventArgs
    {
        public readonly StorageType storageType;

        public SaveStartedArgs(StorageType storageType) => this.storageType = storageType;
    }

    public sealed class SaveEndedArgs : EventArgs
    {
        public readonly StorageType storageType;

        public SaveEndedArgs(StorageType storageType) => this.storageType = storageType;
    }

    public sealed class LoadStartedArgs : EventArgs
    {
        public readonly StorageType storageType;

        public LoadStartedArgs(StorageType storageType) => this.storageType = storageType;
    }

    public sealed class LoadEndedArgs : EventArgs
    {
        public readonly StorageType storageType;
        /// <summary>
        /// LoadFromLocal ends its load with true even when no file was applied, whereas a cloud
        /// load ends with false when opening, reading, converting or applying fails.
        /// </summary>
        public readonly bool success;

        public LoadEndedArgs(StorageType storageType, bool success)
        {
            this.storageType = storageType;
            this.success = success;
        }
    }
}
