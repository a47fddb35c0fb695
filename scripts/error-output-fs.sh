#!/usr/bin/env bash
# The error output as a regular file on ext4, XFS and btrfs, each loop-mounted: one scripted run
# (home, a game, one move, quit) with 2>FILE on each; prints the lines written, the exit code, the
# run's wall time and its system time. Needs root (loop mounts); installs mkfs.xfs and mkfs.btrfs.
# Usage: xvfb-run -a scripts/error-output-fs.sh GAME_DLL WORKDIR [FILESYSTEMS]   (ext4,xfs,btrfs)
set -u
GAME=$1; W=$2; ONLY=${3:-ext4,xfs,btrfs}
command -v mkfs.xfs >/dev/null && command -v mkfs.btrfs >/dev/null || {
  apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xfsprogs btrfs-progs >/dev/null
}
mkdir -p "$W"
printf '%s\n' "wait 80" "back" "wait 30" "click SingleBtn" "wait 40" "click PlayBtn" "wait 30" \
  "board click e2 e4" "board wait" "wait 30" "quit" > "$W/script.txt"
for fs in ${ONLY//,/ }; do
  img=$W/$fs.img; mnt=$W/$fs
  umount "$mnt" 2>/dev/null; rm -f "$img"; mkdir -p "$mnt"
  truncate -s 512M "$img"
  case $fs in
    ext4) mkfs.ext4 -q -F "$img" ;;
    xfs) mkfs.xfs -q -f "$img" ;;
    btrfs) mkfs.btrfs -q -f "$img" >/dev/null ;;
  esac
  mount -o loop "$img" "$mnt" || { echo "$fs: cannot mount"; continue; }
  out=$mnt/game.log
  # The run's own user and system times, as the shell counts its finished children.
  start=$(date +%s.%N)
  ( dotnet "$GAME" --script "$W/script.txt" --size 960x540 2>"$out" >/dev/null; echo $? > "$W/$fs.code"; times > "$W/$fs.times" )
  end=$(date +%s.%N)
  sys=$(sed -n 2p "$W/$fs.times" | awk '{print $2}')
  user=$(sed -n 2p "$W/$fs.times" | awk '{print $1}')
  printf '%-6s lines %3d  exit %s  wall %5.1f s  system %s  user %s\n' "$fs" "$(wc -l < "$out")" \
    "$(cat "$W/$fs.code")" "$(echo "$end - $start" | bc)" "$sys" "$user"
  cp "$out" "$W/$fs.log"
  umount "$mnt"; rm -f "$img"
done
