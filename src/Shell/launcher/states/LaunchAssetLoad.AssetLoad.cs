using AssetPackages;
using Engine;
using OrvelGame;
using Tolvane;
using Tolvane.WebRequest;

namespace GameBase;

public sealed partial class LaunchAssetLoad
{
    /// <summary>
    /// One run for one package: initialisation (once per process), version, manifest, download. A run ends with
    /// <see cref="Completed"/> true and a code in <see cref="ErrCode"/>; the state's per-frame update reads them.
    /// </summary>
    public sealed class AssetLoad : IDisposable
    {
        /// <summary>The package's initialisation failed.</summary>
        public const int InitializeFail = 1000;

        /// <summary>The package version request or the manifest update failed.</summary>
        public const int UpdateManifestFail = 1001;

        /// <summary>The download failed.</summary>
        public const int UpdatePackageFail = 1002;

        /// <summary>The run succeeded.</summary>
        public const int Success = 0;

        private const int FilesAtOnce = 10;
        private const int RetriesPerFile = 2;
        private const int TimeoutSeconds = 60;

        // A host that keeps the 5 s watchdog quiet with a byte now and then, but brings less than this in 30 s of
        // frames, is given up like a silent one: the next attempt asks the other host, and the last ends the run.
        private const long MinimumProgressBytes = 4 * 1024;
        private const float MinimumProgressSeconds = 30;

        // A manifest takes about 200 bytes per file and asset: thousands of them stay far below this, and an answer
        // past it is not one to hold in memory.
        private const long MaxManifestBytes = 4 * 1048576;

        /// <summary>The state whose version the runs load.</summary>
        public LaunchAssetLoad Owner;

        /// <summary>The package's name.</summary>
        public string PackageName;

        /// <summary>The package, once found or created.</summary>
        public AssetPackage? Package;

        /// <summary>-1 until the first run ends, then the code of the last run that ended.</summary>
        public int ErrCode = -1;

        /// <summary>Why the last run failed, on one line with the package and the host; empty after a success.</summary>
        public string ErrInfo = string.Empty;

        /// <summary>False while a run is under way.</summary>
        public bool Completed;

        /// <summary>The package's download size as its downloader last reported it.</summary>
        public long TotalDownLoadBytes;

        /// <summary>The bytes downloaded so far as the downloader last reported them.</summary>
        public long CurrentDownLoadBytes;

        /// <summary>True once the initialisation succeeded; later runs skip it.</summary>
        public bool PackageIsInit;

        private PackageDownloader? DownloaderOperation;

        /// <summary>A run of <paramref name="packageName"/> for <paramref name="owner"/>.</summary>
        public AssetLoad(string packageName, LaunchAssetLoad owner)
        {
            PackageName = packageName;
            Owner = owner;
        }

        private enum Step
        {
            Initialize,
            Manifest,
            Download,
        }

        /// <summary>One run. A restart is refused while the previous run is still under way.</summary>
        public async Task StartLoad()
        {
            if (!Completed && ErrCode != -1)
            {
                Log.Error("正在初始化处理!");
                return;
            }

            Completed = false;
            ErrInfo = string.Empty;
            Step step = Step.Initialize;
            try
            {
                if (!PackageIsInit && !await InitPackage())
                {
                    End(InitializeFail);
                    return;
                }

                step = Step.Manifest;
                string? version = Owner.version;
                string versionSource = Owner._versionLoad?.Address ?? BaseGameConfig.GetAssetCDN();
                if (string.IsNullOrEmpty(version))
                {
                    // Only for this run: the owner's version stays empty, and is stored so once both runs succeed.
                    version = await UpdatePackageVersion();
                    versionSource = BaseGameConfig.GetAssetCDN(PackageName);
                }

                if (!SafeName.IsValid(version))
                {
                    // The manifest update refuses it before any request: the host to look at is the one that named it.
                    Fail(versionSource, "the version " + SafeName.Problem(version, "named"));
                }

                if (!await UpdatePackageManifest(version))
                {
                    End(UpdateManifestFail);
                    return;
                }

                Log.Debug("更新资源清单:" + version + " " + PackageName);
                step = Step.Download;
                if (await UpdatePackageResource())
                {
                    End(Success);
                    return;
                }

                Log.Debug("资源更新失败!");
                End(UpdatePackageFail);
            }
            catch (Exception e)
            {
                // The run ends as the step's failure would, so the player is asked; the cause stays in the log.
                Log.Error("Package {0}: the {1} step failed: {2}", PackageName, step, e);
                Fail(BaseGameConfig.GetAssetCDN(PackageName), "the " + step + " step failed: " + e.Message);
                End(step switch
                {
                    Step.Initialize => InitializeFail,
                    Step.Manifest => UpdateManifestFail,
                    _ => UpdatePackageFail,
                });
            }
        }

        /// <summary>What the launch initialises a package with: both file systems verifying size and hash, its download limits and the longest manifest it takes.</summary>
        internal static HostModeOptions PackageOptions(RemoteServices remoteServices) => new()
        {
            BuiltinFileSystem = new BuiltinFileSystemOptions
            {
                VerifyLevel = CacheVerifyLevel.SizeAndHash,
                MaxVerifiesAtOnce = 100,
                AppChangeClear = AppChangeClearMode.AllCachedFiles,
                CopyBuiltinManifest = true,
            },
            CacheFileSystem = new CacheFileSystemOptions
            {
                RemoteServices = remoteServices,
                VerifyLevel = CacheVerifyLevel.SizeAndHash,
                MaxVerifiesAtOnce = 100,
                AppChangeClear = AppChangeClearMode.ManifestFiles,
                MaxDownloadsAtOnce = 10,
                MaxNewRequestsPerFrame = 10,
                WatchdogSeconds = 5,
                MinimumProgressBytes = MinimumProgressBytes,
                MinimumProgressSeconds = MinimumProgressSeconds,
                ResumeMinimumBytes = 1048576,
                MaxManifestBytes = MaxManifestBytes,
            },
        };

        /// <summary>Finds or creates the package and initialises it in host mode; true once it succeeded.</summary>
        public async Task<bool> InitPackage()
        {
            Package = AssetSystem.FindPackage(PackageName);
            if (Package == null)
            {
                Package = AssetSystem.CreatePackage(PackageName);
                if (PackageName == BaseGameConst.Package)
                {
                    AssetSystem.MakeDefaultPackage(Package);
                    Log.Debug("设置为默认包!");
                }
            }

            var parameters = PackageOptions(new RemoteServices(BaseGameConfig.GetAssetCDN(PackageName), BaseGameConfig.GetAssetBakCDN(PackageName)));
            InitializeOperation initialization = Package.Initialize(parameters);
            await initialization;
            if (initialization.Status != LoadStatus.Succeeded)
            {
                Fail(BaseGameConfig.GetAssetCDN(PackageName), initialization.Error);
                return false;
            }

            PackageIsInit = true;
            return true;
        }

        /// <summary>The package's version as its hosts name it; empty when the request failed.</summary>
        public async Task<string> UpdatePackageVersion()
        {
            PackageVersionRequest request = Package!.RequestPackageVersion(appendTimeStamp: true, timeoutSeconds: TimeoutSeconds);
            await request;
            if (request.Status != LoadStatus.Succeeded)
            {
                Fail(BaseGameConfig.GetAssetCDN(PackageName), request.Error);
                return string.Empty;
            }

            return request.PackageVersion;
        }

        /// <summary>Makes <paramref name="version"/>'s manifest the package's current one; true when it did.</summary>
        public async Task<bool> UpdatePackageManifest(string version)
        {
            ManifestUpdateOperation update = Package!.UpdatePackageManifest(version, TimeoutSeconds);
            await update;
            if (update.Status != LoadStatus.Succeeded)
            {
                Fail(BaseGameConfig.GetAssetCDN(PackageName), update.Error);
                return false;
            }

            return true;
        }

        /// <summary>Downloads what the current manifest needs and the device lacks; true when nothing is missing after.</summary>
        public async Task<bool> UpdatePackageResource()
        {
            ClearDownloaderOperation();
            PackageDownloader downloader = Package!.CreateDownloader(FilesAtOnce, RetriesPerFile);
            DownloaderOperation = downloader;
            if (downloader.FileCount == 0)
            {
                return true;
            }

            Log.Debug("Package {0}: {1} files to download", PackageName, downloader.FileCount);
            CurrentDownLoadBytes = downloader.CurrentBytes;
            TotalDownLoadBytes = downloader.TotalBytes;
            downloader.ErrorCallback = DownLoadError;
            downloader.ProgressCallback = DownLoadUpdate;
            downloader.Begin();
            try
            {
                await downloader;
            }
            catch (Exception e)
            {
                Log.Error("Package {0}: the download ended with an exception: {1}", PackageName, e);
                return false;
            }

            if (downloader.Status != LoadStatus.Succeeded)
            {
                if (downloader.IsStorageFull)
                {
                    // No host is at fault: the line next to the code says what the player has to do something about.
                    FailStorageFull(downloader.Error);
                }
                else
                {
                    Fail(BaseGameConfig.GetAssetCDN(PackageName), downloader.Error);
                }

                return false;
            }

            return true;
        }

        /// <summary>Progress callback of the downloader.</summary>
        public void DownLoadUpdate(DownloadUpdateData downloadUpdateData)
        {
            CurrentDownLoadBytes = downloadUpdateData.CurrentBytes;
            TotalDownLoadBytes = downloadUpdateData.TotalBytes;
        }

        /// <summary>Error callback of the downloader: one line per file it gave up on.</summary>
        public void DownLoadError(DownloadErrorData downloadErrorData)
        {
            Log.Error("更新失败 Package:" + downloadErrorData.PackageName + ",ErrInfo:" + downloadErrorData.ErrorText);
        }

        /// <summary>Detaches the callbacks of the current downloader, so a finished run's downloader reports nothing more.</summary>
        public void ClearDownloaderOperation()
        {
            if (DownloaderOperation != null)
            {
                DownloaderOperation.ErrorCallback = null;
                DownloaderOperation.ProgressCallback = null;
            }
        }

        /// <inheritdoc />
        public void Dispose() => ClearDownloaderOperation();

        // The first reason of a run is kept: a later step only fails because of it.
        private void Fail(string host, string reason)
        {
            if (ErrInfo.Length == 0)
            {
                // The asset system names the package itself; once on the line is enough.
                string own = "Package " + PackageName + ": ";
                if (reason.StartsWith(own, StringComparison.Ordinal))
                {
                    reason = reason[own.Length..];
                }

                ErrInfo = "Package " + PackageName + ", host " + host + ": " + OneLine(reason);
            }
        }

        private void FailStorageFull(string reason)
        {
            if (ErrInfo.Length == 0)
            {
                ErrInfo = "Package " + PackageName + ": the device's storage is full, so the download stopped: " + OneLine(reason);
            }
        }

        // A reason quotes what hosts sent; a line break in it would split the log line, and any other control
        // character would reach the terminal.
        private static string OneLine(string text) =>
            ControlText.Escape(text.ReplaceLineEndings(" ").Replace('\t', ' '));

        private void End(int code)
        {
            Completed = true;
            ErrCode = code;
        }
    }
}
